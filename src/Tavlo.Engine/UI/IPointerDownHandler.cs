namespace Tavlo.Engine.UI;

/// <summary>Called when the pointer is pressed on it (or a child without a handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
