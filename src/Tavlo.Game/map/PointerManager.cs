using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// Tells a scene's tap and pinch targets whether a popup is on screen: its own popup, or any of the
/// panels a scene lays over its world (the photo scenes' preview, saving, result and help panels).
/// </summary>
public class PointerManager : Behaviour, IPointerPopupState
{
    public GameObject? m_Popup;
    public List<GameObject> m_Panels = [];
    public bool m_isShow;

    protected override void Update() => m_isShow = isShowPopup();

    /// <summary>Read now rather than from this frame's update, so a panel opened earlier in the frame already counts.</summary>
    public bool isShowPopup() => shown(m_Popup) || m_Panels.Exists(shown);

    private static bool shown(GameObject? panel) => panel is { IsDestroyed: false, ActiveInHierarchy: true };
}
