using System.Collections;
using System.Numerics;
using Tavlo.Engine.Devices;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The live camera picture of a photo scene, on a screen-space picture element: asks for the camera
/// permission, checks it through the native plug-in every second until it is known, then shows the
/// back stream turned and mirrored upright, and tells the scene once the first real frame is there
/// (<see cref="OnCameraLoadDone"/>) or the player has closed the permission popup. Wherever no
/// picture shows (no camera, refused, not yet known, failed) the scene's own background does.
/// A listed camera that cannot be opened, sends no first frame within a few seconds or stops
/// sending them is given up: the scene goes on as without a camera and the player is told once.
/// </summary>
public class CameraUIControl : Behaviour
{
    public const int REQUEST_WIDTH = 1280;
    public const int REQUEST_FPS = 60;
    public const int MIN_READY_WIDTH = 100;
    public const string POPUP_TITLE = "エラー";
    public const string POPUP_MESSAGE = "カメラのアクセス権限がありません\n設定からアプリのアクセス権限を\n変更してください";
    public const string CAMERA_FAILED_MESSAGE = "カメラを使用できません\nカメラの映像なしで続けます";

    public WebCamViewDelegate? OnCameraLoadDone;
    public WebCamViewDelegate? OnClosePopupError;
    public bool m_SkipCheckCameraLoadDone;
    public bool m_HasTriggerLoad;
    public RawImage? image;
    public RectTransform? imageParent;
    public Camera? m_Camera;
    public CameraDeviceInfo? frontCameraDevice;
    public CameraDeviceInfo? backCameraDevice;
    public CameraDeviceInfo? activeCameraDevice;
    public WebCamTexture? frontCameraTexture;
    public WebCamTexture? backCameraTexture;
    public WebCamTexture? activeCameraTexture;
    public Vector3 rotationVector;
    public RectF defaultRect = new(0, 0, 1, 1);
    public RectF fixedRect = new(0, 1, 1, -1);
    public bool m_HasShowPopup;
    public PermissionCode m_PermissionCode = PermissionCode.NotDetermined;
    /// <summary>The scene's own picture, shown wherever no camera picture is.</summary>
    public GameObject? m_Background;
    public CameraFitSwitch? m_FitSwitch;
    /// <summary>The camera was given up; the player has been told.</summary>
    public bool m_CameraFailed;

    public bool SkipCheckCameraLoadDone
    {
        get => m_SkipCheckCameraLoadDone;
        set => m_SkipCheckCameraLoadDone = value;
    }

    /// <summary>The stream size asked for: 1280 wide, in the screen's proportions (1280 × 720 on a 1080 × 1920 screen).</summary>
    public static (int Width, int Height) requestedSize(Vector2 screen)
        => (REQUEST_WIDTH, REQUEST_WIDTH * (int)screen.X / (int)screen.Y);

    protected override void Start()
    {
        m_Camera ??= Camera.Main(Engine);
        // The scene's background, drawn by this camera, shows through until a picture comes, and stays when none does.
        setMainCameraClear(CameraClearFlags.Depth);
        showPicture(false);
        StartTask(startCamera());
    }

    public void SetActiveCamera(WebCamTexture? cameraToUse)
    {
        activeCameraTexture?.Stop();
        activeCameraTexture = cameraToUse;
        activeCameraDevice = Engine.Cameras.Devices.FirstOrDefault(d => d.Name == cameraToUse?.DeviceName) ?? new CameraDeviceInfo("", false);
        if (image != null)
            image.Texture = cameraToUse?.Texture;
        cameraToUse?.Play();
    }

    public void SwitchCamera() => SetActiveCamera(activeCameraTexture == frontCameraTexture ? backCameraTexture : frontCameraTexture);

    public IEnumerator scheduleCheckPermissionTakePhoto()
    {
        if (m_HasShowPopup)
            yield break;
        m_PermissionCode = BaseUtils.checkPermissionTakePhoto();
        switch (m_PermissionCode)
        {
            case PermissionCode.Denied or PermissionCode.Restricted:
                showPopup();
                GameObject.SetActive(false);
                break;
            case PermissionCode.Authorized:
                SetActiveCamera(backCameraTexture);
                break;
            default:
                yield return Wait.Seconds(1f);
                StartTask(scheduleCheckPermissionTakePhoto());
                break;
        }
    }

    public void showPopup()
    {
        m_HasShowPopup = true;
        InfoPopup.showPopup(POPUP_TITLE, POPUP_MESSAGE, () =>
        {
            m_HasShowPopup = false;
            if (m_SkipCheckCameraLoadDone)
                runOnce(ref OnCameraLoadDone);
            else
                runOnce(ref OnClosePopupError);
        }, 0);
    }

    /// <summary>Asks the platform for <paramref name="permission"/>, then waits a little over half a second; the answer is read later.</summary>
    public IEnumerator RequestUserPermission(string permission)
    {
        Engine.Permissions.Request(permission);
        float waited = 0;
        while (waited <= 0.5f)
        {
            waited += Engine.Time.DeltaTime;
            yield return null;
        }
    }

    protected override void Update()
    {
        if (m_CameraFailed)
            return;
        var texture = activeCameraTexture;
        if (texture is { HasFailed: true })
        {
            goOnWithoutCamera();
            return;
        }
        if (texture is null || texture.Width < MIN_READY_WIDTH)
        {
            if (texture is not null || Engine.Cameras.Devices.Count > 0)
                Engine.Log.Info("Still waiting another frame for correct info...");
            return;
        }
        reportLoadDone();
        showPicture(true);
        rotationVector.Z = -texture.VideoRotationAngle;
        if (image != null)
        {
            image.Texture = texture.Texture;
            image.Transform.LocalEulerAngles = rotationVector;
            image.UvRect = texture.VideoVerticallyMirrored ? fixedRect : defaultRect;
        }
        if (imageParent != null)
            imageParent.SizeDelta = new Vector2(texture.Width, texture.Height);
    }

    protected override void OnDestroy() => releaseCameras();

    /// <summary>Gives the camera up: its streams are closed, the background shows, the scene goes on, and the player is told once.</summary>
    private void goOnWithoutCamera()
    {
        m_CameraFailed = true;
        Engine.Log.Warning("The camera cannot be used; going on without it");
        releaseCameras();
        showPicture(false);
        reportLoadDone();
        InfoPopup.showPopup(POPUP_TITLE, CAMERA_FAILED_MESSAGE, null, 0);
    }

    private void releaseCameras()
    {
        if (image != null && activeCameraTexture != null && image.Texture == activeCameraTexture.Texture)
            image.Texture = null;
        activeCameraTexture?.Stop();
        activeCameraTexture = null;
        frontCameraTexture?.Release();
        backCameraTexture?.Release();
        frontCameraTexture = null;
        backCameraTexture = null;
    }

    /// <summary>Either the live picture (with its fit switch) or the scene's background.</summary>
    private void showPicture(bool live)
    {
        if (image != null)
        {
            image.Color = live ? Color.White : Color.Clear;
            if (!live)
                image.Texture = null;
        }
        m_Background?.SetActive(!live);
        m_FitSwitch?.setShown(live);
    }

    private void reportLoadDone()
    {
        if (m_HasTriggerLoad)
            return;
        m_HasTriggerLoad = true;
        OnCameraLoadDone?.Invoke();
    }

    private IEnumerator startCamera()
    {
        if (!Engine.Permissions.IsGranted(BaseUtils.CAMERA_PERMISSION))
            yield return RequestUserPermission(BaseUtils.CAMERA_PERMISSION);
        var devices = Engine.Cameras.Devices;
        if (devices.Count == 0)
        {
            Engine.Log.Info("No devices cameras found");
            // Without a camera the scene still goes on, over its own background.
            reportLoadDone();
            yield break;
        }
        frontCameraDevice = devices[^1];
        backCameraDevice = devices[0];
        var (width, height) = requestedSize(Engine.Graphics.ReferenceSize);
        frontCameraTexture = new WebCamTexture(Engine, "", width, height, REQUEST_FPS) { FilterMode = FilterMode.Bilinear };
        backCameraTexture = new WebCamTexture(Engine, "", width, height, REQUEST_FPS) { FilterMode = FilterMode.Bilinear };
        StartTask(scheduleCheckPermissionTakePhoto());
    }

    /// <summary>Only with a camera of its own, which draws the picture or the background behind the main camera's.</summary>
    private void setMainCameraClear(CameraClearFlags flags)
    {
        var main = Camera.Main(Engine);
        if (main != null && m_Camera != main)
            main.ClearFlags = flags;
    }

    private static void runOnce(ref WebCamViewDelegate? callback)
    {
        var taken = callback;
        callback = null;
        taken?.Invoke();
    }
}
