using System.Numerics;

namespace Redoubt.Engine.Raylib;

/// <summary>All the opaque renderers of one frame that share a mesh and a material look.</summary>
internal sealed class MeshBatch
{
    public MeshBatch(BatchKey key, Sprite? texture)
    {
        Key = key;
        Texture = texture;
    }

    public BatchKey Key { get; private set; }

    public Mesh Mesh => Key.Mesh;

    public Color Color => Key.Color;

    public bool Lit => Key.Lit;

    public Sprite? Texture { get; private set; }

    /// <summary>Model matrices in the native (column-vector) layout.</summary>
    public Matrix4x4[] Transforms = new Matrix4x4[16];

    public int Count;

    /// <summary>Frames in a row with nothing to draw; long-empty batches are dropped.</summary>
    public int IdleFrames;

    /// <summary>Takes a dropped batch up again for another mesh and look, keeping its matrices' array.</summary>
    public void Reuse(BatchKey key, Sprite? texture)
    {
        Key = key;
        Texture = texture;
        Count = 0;
        IdleFrames = 0;
    }

    public void Add(in Matrix4x4 nativeTransform)
    {
        if (Count == Transforms.Length)
            Array.Resize(ref Transforms, Transforms.Length * 2);
        Transforms[Count++] = nativeTransform;
    }
}
