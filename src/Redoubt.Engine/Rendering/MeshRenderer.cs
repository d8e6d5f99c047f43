namespace Redoubt.Engine;

/// <summary>Draws a mesh (a built-in shape unless <see cref="Mesh"/> is set) at the object's transform.</summary>
public sealed class MeshRenderer : Component, IRenderListItem
{
    public PrimitiveType Primitive = PrimitiveType.Cube;

    /// <summary>A generated mesh; when null the built-in <see cref="Primitive"/> is drawn.</summary>
    public Mesh? Mesh;

    public Material Material = new();

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    /// <summary>The mesh that is drawn.</summary>
    public Mesh SharedMesh => Mesh ?? Mesh.Primitive(Primitive);

    protected internal override void OnEnable() => RenderRegistry.Of(World).Meshes.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Meshes.Remove(this);
}
