namespace Redoubt.Engine;

/// <summary>Draws a mesh (a built-in shape unless <see cref="Mesh"/> is set) at the object's transform.</summary>
public sealed class MeshRenderer : Component, IRenderListItem
{
    /// <summary>The shape drawn when no mesh is given.</summary>
    public PrimitiveType Primitive = PrimitiveType.Cube;

    /// <summary>A generated mesh; when null the built-in <see cref="Primitive"/> is drawn.</summary>
    public Mesh? Mesh;

    /// <summary>The look; copies of a template share it, so changing it changes them all (see <see cref="OwnMaterial"/>).</summary>
    public Material Material = new();

    private Material? own;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    /// <summary>A material only this renderer uses: made from the shared one on first call, the same one after.</summary>
    public Material OwnMaterial()
    {
        if (own is null || !ReferenceEquals(own, Material))
        {
            own = Material.Clone();
            Material = own;
        }

        return own;
    }

    /// <summary>The mesh that is drawn.</summary>
    public Mesh SharedMesh => Mesh ?? Mesh.Primitive(Primitive);

    protected internal override void OnEnable() => RenderRegistry.Of(World).Meshes.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Meshes.Remove(this);
}
