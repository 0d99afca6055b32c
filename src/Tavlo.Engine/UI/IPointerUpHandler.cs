namespace Tavlo.Engine.UI;

/// <summary>Called when the pointer is released after a press that went to it, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
