namespace Redoubt.Engine.UI;

/// <summary>A pointer that went down on the element started to move.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
