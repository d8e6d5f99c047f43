/*
 * Ties one bar to one tower at a time: SetTower binds it, then each Refresh updates fill and
 * position until construction ends or the tower dies. Init must come first, as Refresh does
 * nothing without thisObj.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>One construction bar under a tower being built, upgraded or sold.</summary>
public class UIConstructOverlayItem
{
    [RuntimeState]
    public UnitTower? tower;
    public Slider? slider;
    public GameObject? thisObj;
    public RectTransform? rectT;

    public void Init(GameObject obj)
    {
        thisObj = obj;
        rectT = obj.GetComponent<RectTransform>();
        slider = obj.GetComponent<Slider>() ?? obj.GetComponentInChildren<Slider>(true);
    }

    public void SetTower(UnitTower t)
    {
        tower = t;
        // Placed and filled before activation, so the bar does not appear with the previous
        // tower's values.
        Refresh();
        thisObj?.SetActive(true);
    }

    public void Refresh()
    {
        if (thisObj is null)
            return;
        if (tower is null)
        {
            if (thisObj.ActiveSelf)
                thisObj.SetActive(false);
            return;
        }

        if (!tower.IsAlive || !tower.InConstruction())
        {
            // Once dropped, later calls stop at the null check above.
            tower = null;
            thisObj.SetActive(false);
            return;
        }

        if (slider is not null)
            slider.Value = tower.GetConstructionStatus();
        // A failed projection leaves the bar where it was; a point at (100, 50) puts it at (100,
        // 70).
        if (rectT is not null && UIOverlayProjection.ToCanvas(tower.GetPos(), out var p))
            rectT.AnchoredPosition = p + new Vector2(0f, 20f);
    }
}
