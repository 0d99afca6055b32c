namespace Tavlo.Engine.UI;

/// <summary>Called when the pointer is moved while dragging it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
