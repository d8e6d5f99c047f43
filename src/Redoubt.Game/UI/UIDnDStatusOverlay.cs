using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Building;

namespace Redoubt.Game.UI;

/// <summary>The "Invalid Pos" warning above a tower being dragged to a place that does not take it.</summary>
public class UIDnDStatusOverlay : Component
{
    public const string InvalidPosText = "Invalid Pos";

    /// <summary>Text that says why a dragged tower cannot be placed.</summary>
    public Text? dndLabel;
    /// <summary>The object of that text, shown while dragging.</summary>
    public GameObject? dndLabelObj;
    /// <summary>Rectangle of that text, kept beside the pointer.</summary>
    public RectTransform? dndLabelRectT;

    protected override void OnFirstFrame()
    {
        if (!UIControl.UseDragNDropMode() || dndLabel is null)
        {
            dndLabel?.GameObject.SetActive(false);
            Enabled = false;
            return;
        }

        dndLabelObj = dndLabel.GameObject;
        dndLabelRectT = dndLabel.RectTransform;
        dndLabelObj.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (dndLabelObj is null)
            return;
        var tower = TowerManager.GetDragNDropTower();
        if (tower is not null && tower.IsAlive && TowerManager.InDragNDropPhase())
        {
            if (UIOverlayProjection.ToCanvas(tower.GetPos(), out var p) && dndLabelRectT is not null)
                dndLabelRectT.AnchoredPosition = p + new Vector2(0f, -50f);
            var valid = TowerManager.DnDHasValidPos();
            dndLabel!.Value = valid ? "" : InvalidPosText;
            if (!dndLabelObj.ActiveSelf)
                dndLabelObj.SetActive(true);
        }
        else if (dndLabelObj.ActiveSelf)
        {
            dndLabelObj.SetActive(false);
        }
    }
}
