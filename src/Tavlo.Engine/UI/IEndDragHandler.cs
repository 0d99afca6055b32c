namespace Tavlo.Engine.UI;

/// <summary>Called when the pointer is released while dragging it.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
