namespace Tavlo.Engine.UI;

/// <summary>Called when the pointer is pressed and released over the same handler without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
