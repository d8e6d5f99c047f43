using RMesh = Raylib_cs.Mesh;

namespace Redoubt.Engine.Raylib;

/// <summary>A mesh uploaded to the GPU, with the version it was made from.</summary>
internal sealed class GpuMesh
{
    public RMesh Native;

    public int Version;

    public bool Valid;

    /// <summary>Frame it was last drawn, so generated meshes nobody draws any more can be freed.</summary>
    public long LastUsed;
}
