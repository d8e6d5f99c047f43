using Redoubt.Engine;

namespace Redoubt.Game.Units;

public partial class UnitCreep
{
    /// <summary>Renderers whose materials change when the shield is up.</summary>
    public List<MeshRenderer?> rendererList = new();

    /// <summary>Main colour. Not read by the game yet.</summary>
    public Color color1;

    /// <summary>Second colour. Not read by the game yet.</summary>
    public Color color2;

    /// <summary>Colour while the shield is up. Not read by the game yet.</summary>
    public Color colorShield;

    /// <summary>Materials without shield.</summary>
    public List<Material?> matList = new();

    /// <summary>Materials while the shield is up.</summary>
    public List<Material?> matListSH = new();

    // ---------------------------------------------------------------- look

    /// <summary>Swaps the renderers' materials to the shielded set (or back).</summary>
    public void UpdateColor(bool useShield)
    {
        var from = useShield ? matList : matListSH;
        var to = useShield ? matListSH : matList;
        for (var r = 0; r < rendererList.Count; r++)
        {
            var ren = rendererList[r];
            if (ren is null || !ren.IsAlive)
                continue;
            for (var i = 0; i < from.Count && i < to.Count; i++)
            {
                if (from[i] is not null && ReferenceEquals(ren.Material, from[i]) && to[i] is { } swap)
                {
                    ren.Material = swap;
                    break;
                }
            }
        }
    }

    /// <summary>Authoring aid: every mesh renderer of the creep and its children.</summary>
    public void FillRenderer()
    {
        rendererList.Clear();
        var found = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(found, true);
        for (var i = 0; i < found.Count; i++)
            rendererList.Add(found[i]);
    }
}
