using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The AR photo scene: the servant's full picture over the camera picture, pinched and dragged into
/// place, photographed and saved to the album. A refused camera leads back to the servant list.
/// </summary>
public class ARCameraScene : CommonCameraScene
{
    public Image? m_CharacterImage;
    public GameObject? m_CharacterImagebutton;
    public GameObject? m_Pointer;
    public GameObject? m_PanelHelp;

    protected override void Awake()
    {
        base.Awake();
        if (m_CameraWebcam != null)
            m_CameraWebcam.OnClosePopupError = onBackToDetail;
        m_TitleErrorSavePhoto = ERROR_TITLE;
        m_ContentErrorSavePhoto = STORAGE_PERMISSION_MESSAGE;
        int servantId = CommonData.s_ServantIdTaking;
        Engine.Log.Info("Take screenshot with servant " + servantId);
        if (m_CharacterImage is null)
            return;
        var sprite = ServantModel.getInstance()?.getServantSprite(servantId);
        m_CharacterImage.Sprite = sprite;
        // No picture (no servant chosen): nothing stands there, rather than a blank box.
        m_CharacterImage.Enabled = sprite != null;
    }

    protected override void Update()
    {
        base.Update();
        if (m_CharacterImagebutton?.GetComponent<ZoomPanObjUtil>() is { } zoom)
            zoom.Enabled = !(m_Pointer?.GetComponent<IPointerPopupState>()?.isShowPopup() ?? false);
    }

    public void onBackToDetail() => SceneUtils.loadScene(SceneName.LIST_SERVANT, 0.5f, null);

    public void onButtonHelp() => m_PanelHelp?.SetActive(true);
}
