using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>Tells the map's tap targets, every frame, whether its popup is on screen.</summary>
public class PointerManager : Behaviour
{
    public GameObject? m_Popup;
    public bool m_isShow;

    protected override void Update() => m_isShow = m_Popup is { IsDestroyed: false, ActiveInHierarchy: true };
}
