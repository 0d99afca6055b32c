using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The show and hide animation of a popup panel: fade in with the content zooming from 0.1, fade out
/// and then hide (<see cref="hidePopup"/>) or go away (<see cref="closePopup"/>).
/// </summary>
public class PopupFx : Behaviour
{
    public const float ZOOM_FROM = 0.1f;

    /// <summary>The content that zooms in on show; the panel's first child unless set.</summary>
    public GameObject? mObjContent;
    /// <summary>The group whose opacity fades; the panel's own (added when missing) unless set.</summary>
    public CanvasGroup? mCanvasGroup;
    public float m_TimeShow = 0.5f;
    public float m_TimeClose = 0.01f;
    /// <summary>Runs once, when the panel starts to hide or close.</summary>
    public Action? mPopupCallBack;
    public bool mIsClose;
    public bool m_IsHidding;
    public bool m_IsZoom = true;
    /// <summary>Switched off whenever the panel is shown.</summary>
    public AudioSource? m_PlayerAudioStep;

    protected override void Awake() => resolveDefaults();

    public void showPopup(Action? callBack)
    {
        mPopupCallBack = callBack;
        showPopup();
    }

    public void showPopup()
    {
        if (m_PlayerAudioStep is not null)
            m_PlayerAudioStep.Enabled = false;
        GameRuntime.Engine?.Scenes.FindObjectOfType<ITutorialPageView>(includeInactive: true)?.resetCurrentIndex();
        if (GameObject.ActiveInHierarchy && !m_IsHidding)
            return;

        resolveDefaults();
        m_IsHidding = false;
        GameObject.SetActive(true);
        stopTweens();
        showAnimation();
    }

    public void hidePopup()
    {
        if (!GameObject.ActiveInHierarchy || m_IsHidding)
            return;
        m_IsHidding = true;
        runCallBack();
        stopTweens();
        hideAnimation();
    }

    public void closePopup()
    {
        if (!GameObject.ActiveInHierarchy)
            return;
        runCallBack();
        mIsClose = true;
        stopTweens();
        hideAnimation();
    }

    public void hideComplete()
    {
        m_IsHidding = false;
        GameObject.SetActive(false);
        GameRuntime.Log.Info(GameObject.Name + " hideComplete");
    }

    public void closeComplete() => GameObject.Destroy();

    public void updateAlpha(float alpha)
    {
        if (mCanvasGroup is not null)
            mCanvasGroup.Alpha = alpha;
    }

    protected virtual void showAnimation()
    {
        updateAlpha(0);
        Tween.Value(GameObject, 0, 1, m_TimeShow, updateAlpha);
        if (m_IsZoom && mObjContent is not null)
        {
            var content = mObjContent.Transform;
            content.LocalScale = new Vector3(ZOOM_FROM);
            content.ScaleTo(1, m_TimeShow).WithEase(Ease.OutCubic);
        }
    }

    protected virtual void hideAnimation()
    {
        float from = mCanvasGroup?.Alpha ?? 1;
        Tween.Value(GameObject, from, 0, m_TimeClose, updateAlpha).OnComplete(() =>
        {
            if (mIsClose)
                closeComplete();
            else
                hideComplete();
        });
    }

    private void resolveDefaults()
    {
        if (mObjContent is null && Transform.ChildCount > 0)
            mObjContent = Transform.GetChild(0).GameObject;
        mCanvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent(new CanvasGroup());
    }

    private void runCallBack()
    {
        var callBack = mPopupCallBack;
        mPopupCallBack = null;
        callBack?.Invoke();
    }

    private void stopTweens()
    {
        if (mObjContent is not null && !mObjContent.IsDestroyed)
            Tween.KillAll(mObjContent);
        Tween.KillAll(GameObject);
    }
}
