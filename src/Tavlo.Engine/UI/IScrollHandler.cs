namespace Tavlo.Engine.UI;

/// <summary>Called when the pointer is the wheel turned over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
