using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The capture scene's photo mode: the shutter stops the throwing and freezes the servant, the photo
/// leaves out the controls, and retaking lets the capture go on. A refused camera still lets the
/// capture go on, over no camera picture. The back button leaves for the map, except in the
/// tutorial's practice capture and once the servant is caught.
/// </summary>
public class ServantGetScene : CommonCameraScene
{
    public CanvasContrl? m_CanvasControl;
    public characterAnime? m_Character;
    public Image? m_ImageHUD;
    public Button? m_ButtonBack;
    public const float BACK_DURATION = 0.5f;
    public HitCounter? m_HitCounter;

    protected override void Awake()
    {
        base.Awake();
        m_TitleErrorSavePhoto = ERROR_TITLE;
        m_ContentErrorSavePhoto = STORAGE_PERMISSION_MESSAGE;
        if (m_CameraWebcam != null)
            m_CameraWebcam.SkipCheckCameraLoadDone = true;
        if (CommonData.LastTutorialIndex != -1 && m_ButtonTakePhoto != null)
            m_ButtonTakePhoto.Interactable = false;
        if (CommonData.LastTutorialIndex != -1 && m_ButtonBack != null)
            m_ButtonBack.GameObject.SetActive(false);
        int servantId = CommonData.s_ServantIdTaking;
        Engine.Log.Info("Battle with servant " + servantId);
        if (m_ImageHUD != null && ServantModel.getInstance()?.getServantNameSprite(servantId) is { } name)
            m_ImageHUD.Sprite = name;
    }

    protected override void OnDestroy()
    {
        // Only a catch hands the servant on to the card; any other way out lets it go, so the
        // next list does not scroll to a servant the player never got. A capture opened before the
        // game has started goes through loading and comes back for the same servant: that keeps it.
        if (m_HitCounter?.flg != true && AppModel.findInstance() is { IsOK: true })
            CommonData.s_ServantIdTaking = -1;
    }

    public void backToMap()
    {
        if (m_HitCounter?.flg == true || m_IsTakingPhoto || m_ButtonBack is { Interactable: false })
            return;
        if (m_ButtonBack != null)
            m_ButtonBack.Interactable = false;
        SceneUtils.loadScene(SceneName.MAP, BACK_DURATION, null);
    }

    public override void takePics()
    {
        if (m_CanvasControl != null)
            m_CanvasControl.shouldThrow = false;
        if (m_Character != null)
            m_Character.ShouldPause = true;
        foreach (var obj in m_CaptureIgnoreObjects)
            obj.SetActive(false);
        StartTask(startRenderOld(() =>
        {
            foreach (var obj in m_CaptureIgnoreObjects)
            {
                if (!m_HiddenWithPreview.Contains(obj))
                    obj.SetActive(true);
            }
            FadeLayer.HideFade(0, true);
        }));
    }

    public override void onRetakePics()
    {
        base.onRetakePics();
        if (m_CanvasControl != null)
            m_CanvasControl.shouldThrow = true;
        if (m_Character != null)
            m_Character.ShouldPause = false;
    }
}
