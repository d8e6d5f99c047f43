namespace Redoubt.Engine.UI;

/// <summary>The pointer went down on the element; the release will come to the same element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
