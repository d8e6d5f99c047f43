using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;

namespace Redoubt.Game.UI;

/// <summary>
/// Relays the pointer events of one element to the callbacks its screen registered and plays
/// the interface sounds. Press and release reach the callbacks only while the element's button
/// is usable; enter and leave always do, so tooltips work on disabled buttons.
/// </summary>
public class UIItemCallback : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Plays the item’s own sounds instead of the shared UI sounds. Not read by the game yet.</summary>
    public bool useCustomClip;

    /// <summary>The button whose pointer events this item reports.</summary>
    public Button? button;
    public Callback? enterCB;
    public Callback? exitCB;
    public CallbackInputDependent? downCB;
    public CallbackInputDependent? upCB;

    [RuntimeState]
    public GameObject? thisObj;

    protected override void OnCreate()
    {
        thisObj = GameObject;
    }

    private bool ButtonUsable() => button is not null && button.IsAlive && button.IsInteractable();

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (ButtonUsable())
            PlayHoverSound();
        if (thisObj is not null)
            enterCB?.Invoke(thisObj);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (thisObj is not null)
            exitCB?.Invoke(thisObj);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!ButtonUsable())
            return;
        PlayPressSound();
        if (thisObj is not null)
            downCB?.Invoke(thisObj, eventData.PointerId);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!ButtonUsable())
            return;
        if (thisObj is not null)
            upCB?.Invoke(thisObj, eventData.PointerId);
    }

    /// <summary>The hover sound of the interface.</summary>
    protected virtual void PlayHoverSound() => AudioManager.PlayHoverButton();

    /// <summary>The press sound of the interface.</summary>
    protected virtual void PlayPressSound() => AudioManager.PlayPressButton();
}
