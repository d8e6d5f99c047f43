namespace Redoubt.Engine.UI;

/// <summary>An on/off switch: a click flips it; the checkmark graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    /// <summary>The graphic shown while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    public event Action<Toggle, bool>? ValueChanged;

    /// <summary>Whether the toggle starts on.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state; with <paramref name="notify"/> false nobody is told (loading a saved setting).</summary>
    public void Set(bool value, bool notify)
    {
        var changed = isOn != value;
        isOn = value;
        if (Checkmark is not null)
            Checkmark.Enabled = isOn;
        if (changed && notify)
            ValueChanged?.Invoke(this, isOn);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        if (Checkmark is not null)
            Checkmark.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            IsOn = !isOn;
    }
}
