using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by stretching a fill rectangle and moving a
/// handle; the player sets it by pressing or dragging along it. Game code also uses it as a
/// plain bar (cooldowns, wave timer) with <see cref="Selectable.Interactable"/> off.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    /// <summary>Which way the value grows.</summary>
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float minValue;
    private float maxValue = 1f;
    private float value;

    /// <summary>The rectangle stretched to show the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The handle moved to the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Direction in which the value grows.</summary>
    public Direction Orientation { get; set; } = Direction.LeftToRight;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public event Action<Slider, float>? ValueChanged;

    /// <summary>Value at the start of the slider.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>Value at the end of the slider.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value shown at start.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + ((maxValue - minValue) * value);
    }

    /// <summary>Sets the value (clamped, rounded for whole numbers); with <paramref name="notify"/> false nobody is told.</summary>
    public void Set(float v, bool notify)
    {
        if (!float.IsFinite(v))
            v = minValue;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
            v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
            ValueChanged?.Invoke(this, v);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }

    /// <summary>Stretches the fill to the value and moves the handle there.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var reverse = Orientation is Direction.RightToLeft or Direction.BottomToTop;
        var vertical = Orientation is Direction.BottomToTop or Direction.TopToBottom;
        var at = reverse ? 1f - n : n;
        if (FillRect is not null)
        {
            // Fill from the start edge to the value; rectangles are top-left based, so the
            // reversed directions anchor at the far edge.
            if (vertical)
            {
                FillRect.AnchorMin = new Vector2(0, reverse ? at : 0);
                FillRect.AnchorMax = new Vector2(1, reverse ? 1 : at);
            }
            else
            {
                FillRect.AnchorMin = new Vector2(reverse ? at : 0, 0);
                FillRect.AnchorMax = new Vector2(reverse ? 1 : at, 1);
            }
        }

        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = vertical ? new Vector2(0, at) : new Vector2(at, 0);
            HandleRect.AnchorMax = vertical ? new Vector2(1, at) : new Vector2(at, 1);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    private void SetFromPointer(Vector2 position)
    {
        if (!IsInteractable())
            return;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is null)
            return;
        var r = rt.ScreenRect;
        float n;
        switch (Orientation)
        {
            case Direction.RightToLeft:
                n = r.Width <= 0 ? 0 : (r.XMax - position.X) / r.Width;
                break;
            case Direction.BottomToTop:
                n = r.Height <= 0 ? 0 : (r.YMax - position.Y) / r.Height;
                break;
            case Direction.TopToBottom:
                n = r.Height <= 0 ? 0 : (position.Y - r.Y) / r.Height;
                break;
            default:
                n = r.Width <= 0 ? 0 : (position.X - r.X) / r.Width;
                break;
        }

        NormalizedValue = Math.Clamp(n, 0f, 1f);
    }
}
