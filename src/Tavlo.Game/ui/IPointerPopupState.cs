namespace Tavlo.Game;

/// <summary>A scene pointer that may show a popup of its own, during which pinching and dragging are not read (the pointer manager).</summary>
public interface IPointerPopupState
{
    bool isShowPopup();
}
