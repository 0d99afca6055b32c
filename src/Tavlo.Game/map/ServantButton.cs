using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>The tap target on a marker's collider: a press takes the servant and stops the avatar, unless a popup or the interface is in the way.</summary>
public class ServantButton : Behaviour, IWorldPressHandler
{
    public ServantObj? m_ServantObj;
    public GameObject? m_Pointer;
    public int fingerID;

    public void OnWorldPress(int fingerId, RaycastHit hit)
    {
        if (m_Pointer?.GetComponent<PointerManager>() is { m_isShow: true } || Engine.UI.IsPointerOverUI(fingerID))
            return;
        m_ServantObj?.GameObject.GetComponentInChildren<pyokopyoko1>()?.stopAnimation();
        m_ServantObj?.getServant();
        PlayerController.s_Instance?.stop();
    }
}
