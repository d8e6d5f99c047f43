using Redoubt.Engine;
using Redoubt.Game.Camera;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

/// <summary>
/// What the player has picked on the map: at most one unit and one build node, each with its
/// marker, and the range ring of a selected tower.
/// </summary>
public class SelectControl : Component
{
    public static Unit? selectedUnit;
    public static SelectControl? instance;

    /// <summary>The range ring shown around the selected tower.</summary>
    public RangeIndicator? rIndicator;

    /// <summary>The marker shown under the selected tower.</summary>
    public GameObject? tIndicator;

    /// <summary>Transform of the tower marker.</summary>
    public Transform? tIndicatorT;

    /// <summary>The marker shown on the build cell under the pointer.</summary>
    public GameObject? nIndicator;

    /// <summary>Transform of the cell marker.</summary>
    public Transform? nIndicatorT;

    static SelectControl()
    {
        StaticState.Register(static () =>
        {
            selectedUnit = null;
            instance = null;
        });
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame()
    {
        if (nIndicator is not null)
        {
            var g = TowerManager.GetGridSize();
            nIndicator.Transform.LocalScale = new System.Numerics.Vector3(g, g, g);
        }

        tIndicatorT = tIndicator?.Transform;
        nIndicatorT = nIndicator?.Transform;
        ClearAll();
    }

    public static Unit? GetSelectedUnit() => selectedUnit;

    public static void SelectUnit(Unit unit)
    {
        if (instance is not null)
        {
            instance._SelectUnit(unit);
            return;
        }

        selectedUnit = unit;
        AudioManager.OnSelect();
    }

    public void _SelectUnit(Unit unit)
    {
        selectedUnit = unit;
        var tower = unit.GetTower();
        if (tower is not null)
        {
            if (tower.IsTurret() || tower.IsAOE() || tower.IsSupport() || tower.IsResourceBuff())
                rIndicator?.Show(tower);
            else
                rIndicator?.Hide();

            if (tIndicator is not null)
            {
                tIndicator.Transform.Position = tower.GetPos();
                tIndicator.SetActive(true);
            }
        }

        AudioManager.OnSelect();
    }

    public static void RefreshUnit()
    {
        if (selectedUnit is { } u && u.IsAlive)
            SelectUnit(u);
    }

    public static void ClearUnit()
    {
        selectedUnit = null;
        instance?._ClearUnit();
    }

    public void _ClearUnit()
    {
        rIndicator?.Hide();
        tIndicator?.SetActive(false);
    }

    public static void SelectNode(BuildPlatform platform, int nodeID) => instance?._SelectNode(platform, nodeID);

    public void _SelectNode(BuildPlatform platform, int nodeID)
    {
        if (nIndicator is not null)
        {
            nIndicator.SetActive(false);
            var node = platform.GetNode(nodeID);
            if (node is not null)
                nIndicator.Transform.Position = node.pos;
            nIndicator.Transform.Rotation = platform.GetRot();
            nIndicator.SetActive(true);
        }

        AudioManager.OnSelect();
    }

    public static void ClearNode() => instance?.nIndicator?.SetActive(false);

    public static void ClearAll()
    {
        ClearUnit();
        ClearNode();
    }
}
