using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>
/// Merges the meshes of an object's children into the object's own mesh on the first frame, so
/// static scenery of many parts costs one draw. The children are switched off; each part keeps
/// its colour in the merged mesh's vertices.
/// </summary>
public class CombineMeshes : Component
{
    private static readonly List<MeshRenderer> holders = new();
    private static readonly List<CombineInstance> parts = new();

    protected override void OnFirstFrame()
    {
        var t = Transform;
        var remembered = t.Position;
        t.Position = Vector3.Zero;

        holders.Clear();
        parts.Clear();
        GameObject.GetComponentsInChildren(holders);
        var own = GetComponent<MeshRenderer>();
        Matrix4x4.Invert(t.LocalToWorld, out var toLocal);
        var lit = true;
        for (var i = 0; i < holders.Count; i++)
        {
            var r = holders[i];
            if (r == own)
                continue;
            // In the object's own frame, so its turn and size apply once when the result is drawn.
            parts.Add(new CombineInstance(r.SharedMesh, r.Transform.LocalToWorld * toLocal, r.Material.Color));
            lit &= r.Material.Lit;
        }

        if (parts.Count == 0)
        {
            t.Position = remembered;
            holders.Clear();
            return;
        }

        var mesh = MeshCombiner.Combine(parts, out var problem, Name + " (combined)");
        if (mesh is null)
        {
            Log.Warning($"{Name}: the meshes were left as they are: {problem}.");
            t.Position = remembered;
            holders.Clear();
            parts.Clear();
            return;
        }

        foreach (var r in holders)
        {
            if (r != own)
                r.GameObject.SetActive(false);
        }

        own ??= GameObject.AddComponent<MeshRenderer>();
        own.Mesh = mesh;
        own.Material = new Material { Color = Color.White, Lit = lit };

        GameObject.SetActive(true);
        t.Position = remembered;
        holders.Clear();
        parts.Clear();
    }
}
