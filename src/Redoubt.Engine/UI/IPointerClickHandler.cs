namespace Redoubt.Engine.UI;

/// <summary>Pressed and released on the same element without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
