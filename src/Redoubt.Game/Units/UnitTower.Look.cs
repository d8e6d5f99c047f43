using Redoubt.Engine;

namespace Redoubt.Game.Units;

public partial class UnitTower
{
    /// <summary>Renderers whose materials change with the level.</summary>
    public List<MeshRenderer> rendererList = new();

    /// <summary>Colour of level 1. Not read by the game yet.</summary>
    public Color color1 = Color.White;

    /// <summary>Colour of level 2. Not read by the game yet.</summary>
    public Color color2 = Color.White;

    /// <summary>Colour of level 3. Not read by the game yet.</summary>
    public Color color3 = Color.White;

    /// <summary>Materials of level 1.</summary>
    public List<Material> matLvl1 = new();

    /// <summary>Materials of level 2.</summary>
    public List<Material> matLvl2 = new();

    /// <summary>Materials of level 3.</summary>
    public List<Material> matLvl3 = new();

    /// <summary>Swaps the renderers' materials to the set of level 1 or 2.</summary>
    public void UpdateColor(int lvl)
    {
        List<Material>? from = lvl == 1 ? matLvl1 : lvl == 2 ? matLvl2 : null;
        List<Material>? to = lvl == 1 ? matLvl2 : lvl == 2 ? matLvl3 : null;
        if (from is null || to is null)
            return;
        for (var r = 0; r < rendererList.Count; r++)
        {
            var renderer = rendererList[r];
            if (renderer is null)
                continue;
            var i = from.IndexOf(renderer.Material);
            if (i >= 0 && i < to.Count && to[i] is not null)
                renderer.Material = to[i];
        }
    }

    /// <summary>Collects every renderer under the tower (an authoring aid).</summary>
    public void FillRenderer()
    {
        rendererList = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(rendererList, true);
    }
}
