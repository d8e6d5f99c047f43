using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.UI;

/// <summary>
/// Base of every panel that fades in and out. A screen starts transparent and centred; showing
/// makes it usable and fades it in, hiding fades it out and then deactivates it. When a show
/// and a hide overlap, the one asked for last decides.
/// </summary>
public class UIScreen : Component
{
    /// <summary>The screen’s root object (this object when left out).</summary>
    public GameObject? thisObj;

    /// <summary>The screen’s rectangle.</summary>
    public RectTransform? rectT;

    /// <summary>The group that fades and blocks the screen.</summary>
    public CanvasGroup? canvasGroup;

    protected override void OnCreate()
    {
        thisObj = GameObject;
        rectT = GameObject.GetComponent<RectTransform>();
        canvasGroup = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        // A panel laid aside while it was designed is brought back to the centre.
        if (rectT is not null)
            rectT.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnFirstFrame()
    {
    }

    public virtual void _Show(float duration = 0.25f) => _Show(false, duration);

    public void _Show(bool instant, float duration = 0.25f)
    {
        if (canvasGroup is null || thisObj is null)
            return;
        canvasGroup.Interactable = true;
        canvasGroup.BlocksRaycasts = true;
        if (instant)
        {
            UI.StopFade(canvasGroup);
            canvasGroup.Alpha = 1f;
            thisObj.SetActive(true);
        }
        else
        {
            UI.FadeIn(canvasGroup, duration, thisObj);
        }
    }

    public virtual void _Hide(float duration = 0.25f) => _Hide(false, duration);

    public void _Hide(bool instant, float duration = 0.25f)
    {
        if (canvasGroup is null || thisObj is null)
            return;

        // A panel on its way out no longer takes presses, so a click just after closing it
        // reaches what lies beneath instead of the fading panel.
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        if (instant)
        {
            UI.StopFade(canvasGroup);
            canvasGroup.Alpha = 0f;
            thisObj.SetActive(false);
        }
        else
        {
            UI.FadeOut(canvasGroup, duration, thisObj);
        }
    }
}
