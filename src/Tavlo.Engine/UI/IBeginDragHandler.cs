namespace Tavlo.Engine.UI;

/// <summary>Called when the pointer is moved past the drag threshold after pressing on it.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
