namespace Redoubt.Engine.UI;

/// <summary>
/// Base of the controls the player can use: tracks hover and press from the event system and
/// tints its target graphic for normal, hover, pressed and disabled. A control is usable only
/// when it is <see cref="Interactable"/> and every canvas group above it allows interaction.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The state a control shows.</summary>
    public enum State
    {
        Normal,
        Hover,
        Pressed,
        Disabled,
    }

    private int hoverCount;
    private int pressPointer = int.MinValue;

    /// <summary>Whether the control reacts to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tints of the control's graphic when idle, hovered, pressed and disabled.</summary>
    public ColorTints Tints { get; set; } = ColorTints.Default;

    /// <summary>The graphic that is tinted; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsHovered => hoverCount > 0;

    public bool IsPressed => pressPointer != int.MinValue;

    /// <summary>Interactable itself and allowed by the canvas groups above it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public State CurrentState
    {
        get
        {
            if (!IsInteractable())
                return State.Disabled;
            if (IsPressed)
                return State.Pressed;
            return IsHovered ? State.Hover : State.Normal;
        }
    }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnEnable()
    {
        // A copy of a hovered or pressed control must not start out hovered or pressed.
        hoverCount = 0;
        pressPointer = int.MinValue;
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        hoverCount = 0;
        pressPointer = int.MinValue;
        ApplyTint();
    }

    // Groups above can change without telling the control, so the tint is refreshed each frame
    // (in a world a window shows: the tint is only looked at).
    protected internal override void OnLateFrame()
    {
        if (!World.Unseen)
            ApplyTint();
    }

    /// <summary>Sets the target graphic's tint for the current state.</summary>
    public void ApplyTint()
    {
        if (TargetGraphic is null)
            return;
        TargetGraphic.Tint = CurrentState switch
        {
            State.Disabled => Tints.Disabled,
            State.Pressed => Tints.Pressed,
            State.Hover => Tints.Hover,
            _ => Tints.Normal,
        };
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hoverCount++;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (hoverCount > 0)
            hoverCount--;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pressPointer = eventData.PointerId;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (pressPointer == eventData.PointerId)
            pressPointer = int.MinValue;
        ApplyTint();
    }
}
