using System.Collections;
using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The detail of one servant: class label, name, card picture (tapped to fill the popup and back),
/// description, the favourite button with its two confirmations, and the way to the profile and the
/// AR camera. At most the shown servant's archive stays open through this popup.
/// </summary>
public class PopupDetail : Behaviour
{
    public const string ENLARGE_SOUND = "sy1";
    public const string SHRINK_SOUND = "sy2";
    public const float RESIZE_DURATION = 0.02f;
    public const float LAYOUT_REFRESH_DURATION = 1f;
    public const float SCENE_CHANGE_DURATION = 0.5f;
    public const string SERVANT_BUNDLE_PREFIX = "servant";

    public Text? m_TextType;
    public Text? m_TextName;
    public Text? m_TextDescription;
    /// <summary>The card picture; tapping it enlarges or shrinks it.</summary>
    public OTButton? m_ImagePreview;
    public ScrollRect? m_ScrollView;
    public OTButton? m_ButtonFavorite;
    public Sprite? m_FavoriteOff;
    public Sprite? m_FavoriteOn;
    public PopupFx? m_PopupConfirm1;
    public PopupFx? m_PopupConfirm2;
    public bool m_IsImageAnimating;
    public bool m_IsFullscreenMode;
    public Vector2 m_ImageOrgOffsetMin;
    public Vector2 m_ImageOrgOffsetMax;
    /// <summary>The enlarged card's offsets: the card's own proportions, over everything but the close button.</summary>
    public Vector2 m_EnlargedOffsetMin;
    public Vector2 m_EnlargedOffsetMax;
    /// <summary>The controls the enlarged card lies over; hidden meanwhile, so none peeks out or takes a tap meant for the card.</summary>
    public List<GameObject> m_CoveredWhenEnlarged = [];
    public int m_CurrentID;
    public int m_LastServantID;

    private RectTransform? previewRect => m_ImagePreview?.Transform as RectTransform;

    protected override void OnEnable()
    {
        m_CurrentID = ListServantScene.Instance?.CurrentServantID ?? m_CurrentID;
        if (m_CurrentID != m_LastServantID)
        {
            ServerDataManager.getInstance()?.unloadAssetBundle(SERVANT_BUNDLE_PREFIX + m_LastServantID);
            m_LastServantID = m_CurrentID;
        }

        if (ServantModel.getInstance()?.getServantInfo(m_CurrentID) is { } info)
        {
            setText(m_TextType, info.type);
            setText(m_TextName, info.name);
            setText(m_TextDescription, info.description);
        }
        var card = ServantModel.getInstance()?.getServantCardSprite(m_CurrentID);
        if (card is null)
            GameRuntime.Log.Error("Texture of servant " + m_CurrentID + " not found");
        else if (m_ImagePreview?.GetComponent<Image>() is { } picture)
            picture.Sprite = card;

        showFavorite(PlayerModel.getInstance()?.getFavoriteID() == m_CurrentID);

        if (previewRect is { } rect)
        {
            // Closed while enlarged: it opens again at its normal size, from the offsets recorded before.
            if (m_IsFullscreenMode)
            {
                m_IsFullscreenMode = false;
                m_IsImageAnimating = false;
                rect.SetOffsets(m_ImageOrgOffsetMin, m_ImageOrgOffsetMax);
                setCoveredShown(true);
            }
            m_ImageOrgOffsetMin = rect.OffsetMin;
            m_ImageOrgOffsetMax = rect.OffsetMax;
        }
        StartTask(refreshLayout());
    }

    public void onSelectImage()
    {
        if (m_IsImageAnimating)
            return;
        m_IsFullscreenMode = !m_IsFullscreenMode;
        if (!m_IsFullscreenMode)
        {
            AudioManager.playEffect(SHRINK_SOUND, 1);
            StartTask(startScale(m_ImageOrgOffsetMin, m_ImageOrgOffsetMax, RESIZE_DURATION, () => setCoveredShown(true)));
        }
        else
        {
            AudioManager.playEffect(ENLARGE_SOUND, 1);
            setCoveredShown(false);
            StartTask(startScale(m_EnlargedOffsetMin, m_EnlargedOffsetMax, RESIZE_DURATION));
        }
    }

    public void onCloseDetail() => GetComponent<PopupFx>()?.hidePopup();

    public void onChooseFavorite() => m_PopupConfirm1?.showPopup();

    public void onConfirmAddFavorite()
    {
        PlayerModel.getInstance()?.addFavoriteID(m_CurrentID);
        m_PopupConfirm1?.hidePopup();
        // Confirmed only once the favourite is on disk.
        SaveErrorPopup.whenSaved(this, () =>
        {
            showFavorite(true);
            m_PopupConfirm2?.showPopup();
        });
    }

    public void onClosePopup()
    {
        m_PopupConfirm1?.hidePopup();
        m_PopupConfirm2?.hidePopup();
    }

    public void onGotoProfile() => ListServantScene.Instance?.gotoMasterProfile();

    public void onARCamera()
    {
        CommonData.s_ServantIdTaking = m_CurrentID;
        SceneUtils.loadScene(SceneName.AR, SCENE_CHANGE_DURATION, null);
    }

    /// <summary>Blends the picture's offsets linearly to the target over <paramref name="duration"/> seconds, then sets them exactly.</summary>
    public IEnumerator startScale(Vector2 offsetMin, Vector2 offsetMax, float duration, Action? done = null)
    {
        var rect = previewRect;
        if (rect is null)
            yield break;
        m_IsImageAnimating = true;
        var startMin = rect.OffsetMin;
        var startMax = rect.OffsetMax;
        for (float t = 0; t < duration; t += Engine.Time.DeltaTime)
        {
            float k = t / duration;
            rect.SetOffsets(Vector2.Lerp(startMin, offsetMin, k), Vector2.Lerp(startMax, offsetMax, k));
            yield return null;
        }
        rect.SetOffsets(offsetMin, offsetMax);
        m_IsImageAnimating = false;
        done?.Invoke();
    }

    private void setCoveredShown(bool shown) => m_CoveredWhenEnlarged.ForEach(o => o.SetActive(shown));

    private void showFavorite(bool isFavorite)
    {
        if (m_ButtonFavorite is null)
            return;
        if (m_ButtonFavorite.GetComponent<Image>() is { } picture)
            picture.Sprite = isFavorite ? m_FavoriteOn : m_FavoriteOff;
        m_ButtonFavorite.Interactable = !isFavorite;
    }

    /// <summary>For the first second, hides and shows the description at the end of every frame so its layout follows the new text.</summary>
    private IEnumerator refreshLayout()
    {
        for (float t = LAYOUT_REFRESH_DURATION; t > 0; t -= Engine.Time.DeltaTime)
        {
            yield return Wait.EndOfFrame;
            if (m_ScrollView is null)
                yield break;
            m_ScrollView.GameObject.SetActive(false);
            m_ScrollView.GameObject.SetActive(true);
        }
    }

    private static void setText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
