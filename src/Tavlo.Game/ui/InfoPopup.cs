using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The message box every subsystem opens with one call: a title, a message and one close control,
/// made from the template "_Prefabs/PopupInfo". Its callback runs when the box goes away for any
/// reason (closed, or its scene unloaded).
/// </summary>
public class InfoPopup : Behaviour
{
    public const string PREFAB_PATH = "_Prefabs/PopupInfo";

    public PopupFx? m_PopupFx;
    public Text? m_LbTitle;
    public Text? m_LbMessage;
    public Action? m_CallBack;

    private bool _isQuitting;

    public static void showPopup(string title, string message, Action? callBack, int fontSize)
    {
        var engine = GameRuntime.RunningEngine;
        var template = engine.Templates.Find(PREFAB_PATH);
        if (template is null)
        {
            GameRuntime.Log.Error("Popup template not found: " + PREFAB_PATH);
            return;
        }
        var box = engine.Instantiate(template);
        box.SetActive(false);
        var popup = box.GetComponent<InfoPopup>();
        if (popup is null)
        {
            GameRuntime.Log.Error("Popup template " + PREFAB_PATH + " has no InfoPopup");
            box.Destroy();
            return;
        }
        if (popup.m_LbTitle is not null)
            popup.m_LbTitle.Value = title;
        if (popup.m_LbMessage is not null)
        {
            popup.m_LbMessage.Value = message;
            if (fontSize >= 1)
                popup.m_LbMessage.FontSize = fontSize;
        }
        PopupInfoTemplate.fitToMessage(popup);
        popup.m_PopupFx?.showPopup();
        popup.m_CallBack = callBack;
    }

    protected override void OnApplicationQuit() => _isQuitting = true;

    protected override void OnDestroy()
    {
        var callBack = m_CallBack;
        m_CallBack = null;
        // A follow-up (retry, another scene) has nothing to act on while the program shuts down.
        if (!_isQuitting)
            callBack?.Invoke();
    }
}
