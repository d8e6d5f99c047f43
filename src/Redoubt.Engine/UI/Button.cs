namespace Redoubt.Engine.UI;

/// <summary>A push button: <see cref="Clicked"/> fires on a press and release on it while it is usable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action<Button>? Clicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            Clicked?.Invoke(this);
    }
}
