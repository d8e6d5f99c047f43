using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.UI;

/// <summary>One floating text: where it is in the world, how long it has left, its label.</summary>
public class UITextOverlayItem
{
    /// <summary>How far above the event a text starts, in world units (the same at any frame rate).</summary>
    public const float StartRise = 0.5f;

    [RuntimeState]
    public Vector3 targetPos;
    [RuntimeState]
    public float duration;
    public Text? label;
    public GameObject? thisObj;
    public RectTransform? rectT;
    public CanvasGroup? canvasG;

    public void Init(GameObject obj)
    {
        thisObj = obj;
        rectT = obj.GetComponent<RectTransform>();
        canvasG = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        canvasG.Interactable = false;
        canvasG.BlocksRaycasts = false;
        label = obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>(true);
    }

    public bool IsFree => thisObj is null || !thisObj.ActiveSelf;

    public void Show(string text, Vector3 pos)
    {
        targetPos = pos + new Vector3(0f, StartRise, 0f);
        duration = 0.5f;
        if (label is not null)
            label.Value = text;
        if (canvasG is not null)
            canvasG.Alpha = 1f;
        Place(UIOverlayProjection.Now());
        thisObj?.SetActive(true);
    }

    /// <summary>Rises 0.4 units a game second, holds for a quarter second, then fades over the last quarter.</summary>
    public void Step(float dt) => Step(dt, UIOverlayProjection.Now());

    /// <summary>The same as <see cref="Step(float)"/>, placed with the camera of <paramref name="view"/>.</summary>
    public void Step(float dt, in OverlayView view)
    {
        targetPos += new Vector3(0f, 0.4f * dt, 0f);
        Place(view);
        duration -= dt;
        var alpha = duration > 0.25f ? 1f : duration * 4f;
        if (canvasG is not null)
            canvasG.Alpha = alpha;
        if (alpha <= 0f)
            thisObj?.SetActive(false);
    }

    private void Place(in OverlayView view)
    {
        if (rectT is null)
            return;
        if (UIOverlayProjection.ToCanvas(view, targetPos, out var p))
            rectT.AnchoredPosition = p;
        else if (canvasG is not null)
            canvasG.Alpha = 0f;
    }
}
