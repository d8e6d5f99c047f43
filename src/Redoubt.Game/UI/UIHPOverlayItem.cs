/*
 * Shows one unit's health and shield as sliders on a canvas object that can be reused for another
 * unit. Init finds the widgets and must come first, since Refresh does nothing without thisObj.
 * SetUnit binds a unit, and each later Refresh copies its ratios and position until the unit is
 * gone, when the binding is cleared and IsFree turns true again.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>One HP bar with its shield bar above, following a unit.</summary>
public class UIHPOverlayItem
{
    [RuntimeState]
    public Unit? unit;
    public Slider? slider;
    public GameObject? thisObj;
    public RectTransform? rectT;
    public CanvasGroup? canvasG;
    public Slider? sliderSH;

    private Image? fill;

    public void Init(GameObject obj)
    {
        thisObj = obj;
        rectT = obj.GetComponent<RectTransform>();
        canvasG = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        canvasG.Interactable = false;
        canvasG.BlocksRaycasts = false;
        // Found by child order: index 1 holds the health slider, index 2 the shield slider. With
        // too few children the field stays null and Refresh skips that bar.
        slider = obj.Transform.ChildCount > 1 ? obj.Transform.GetChild(1).GameObject.GetComponent<Slider>() : null;
        sliderSH = obj.Transform.ChildCount > 2 ? obj.Transform.GetChild(2).GameObject.GetComponent<Slider>() : null;
        fill = slider?.FillRect?.GameObject.GetComponent<Image>();
    }

    public bool IsFree => unit is null;

    public void SetUnit(Unit u)
    {
        unit = u;
        Refresh();
        thisObj?.SetActive(true);
    }

    /// <summary>Follows the unit; forgets it once it is gone, dead or switched off.</summary>
    public void Refresh() => Refresh(UIOverlayProjection.Now());

    /// <summary>The same as <see cref="Refresh()"/>, placed with the camera of <paramref name="view"/>.</summary>
    public void Refresh(in OverlayView view)
    {
        if (unit is null || thisObj is null)
            return;
        if (!unit.IsAlive || unit.GetHP() <= 0f || !unit.GameObject.ActiveInHierarchy)
        {
            unit = null;
            thisObj.SetActive(false);
            return;
        }

        var hpRatio = unit.GetHPRatio();
        var shRatio = unit.GetSHRatio();
        if (slider is not null)
            slider.Value = hpRatio;
        if (fill is not null)
            fill.Color = UIPalette.HPColor(hpRatio);
        if (sliderSH is not null)
        {
            var hasShield = shRatio > 0f;
            if (sliderSH.GameObject.ActiveSelf != hasShield)
                sliderSH.GameObject.SetActive(hasShield);
            sliderSH.Value = shRatio;
        }

        // An absent shield counts as untouched: health 1 with shield 0 hides the bar unless the
        // setting forces it, while health 1 with shield 0.4 shows it.
        var untouched = hpRatio >= 1f && (shRatio <= 0f || shRatio >= 1f);
        var alpha = UIControl.AlwaysShowHPOverlay() || !untouched ? 1f : 0f;
        if (UIOverlayProjection.ToCanvas(view, unit.GetPos() + new Vector3(0f, 0.5f, 0f), out var pos))
        {
            if (rectT is not null)
                rectT.AnchoredPosition = pos;
        }
        else
        {
            // Overrides even the always-show setting. Only alpha changes, so the unit stays bound
            // and the bar returns once projection succeeds.
            alpha = 0f;
        }

        if (canvasG is not null)
            canvasG.Alpha = alpha;
    }
}
