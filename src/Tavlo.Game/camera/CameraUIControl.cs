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
/// (<see cref="OnCameraLoadDone"/>) or the player has closed the permission popup.
/// </summary>
public class CameraUIControl : Behaviour
{
    public const int REQUEST_WIDTH = 1280;
    public const int REQUEST_FPS = 60;
    public const int MIN_READY_WIDTH = 100;
    public const string POPUP_TITLE = "エラー";
    public const string POPUP_MESSAGE = "カメラのアクセス権限がありません\n設定からアプリのアクセス権限を\n変更してください";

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
                setMainCameraClear(CameraClearFlags.SolidColor);
                showPopup();
                GameObject.SetActive(false);
                break;
            case PermissionCode.Authorized:
                setMainCameraClear(CameraClearFlags.Depth);
                SetActiveCamera(backCameraTexture);
                break;
            default:
                setMainCameraClear(CameraClearFlags.SolidColor);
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
        var texture = activeCameraTexture;
        if (texture is null || texture.Width < MIN_READY_WIDTH)
        {
            if (texture is not null || Engine.Cameras.Devices.Count > 0)
                Engine.Log.Info("Still waiting another frame for correct info...");
            return;
        }
        if (!m_HasTriggerLoad)
        {
            m_HasTriggerLoad = true;
            OnCameraLoadDone?.Invoke();
        }
        rotationVector.Z = -texture.VideoRotationAngle;
        if (image != null)
        {
            image.Texture = texture.Texture;
            image.Color = Color.White;
            image.Transform.LocalEulerAngles = rotationVector;
            image.UvRect = texture.VideoVerticallyMirrored ? fixedRect : defaultRect;
        }
        if (imageParent != null)
            imageParent.SizeDelta = new Vector2(texture.Width, texture.Height);
    }

    protected override void OnDestroy()
    {
        if (image != null && activeCameraTexture != null && image.Texture == activeCameraTexture.Texture)
            image.Texture = null;
        activeCameraTexture?.Stop();
        activeCameraTexture = null;
        frontCameraTexture?.Release();
        backCameraTexture?.Release();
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
            runOnce(ref OnCameraLoadDone);
            yield break;
        }
        frontCameraDevice = devices[^1];
        backCameraDevice = devices[0];
        var (width, height) = requestedSize(Engine.Graphics.ReferenceSize);
        frontCameraTexture = new WebCamTexture(Engine, "", width, height, REQUEST_FPS) { FilterMode = FilterMode.Bilinear };
        backCameraTexture = new WebCamTexture(Engine, "", width, height, REQUEST_FPS) { FilterMode = FilterMode.Bilinear };
        StartTask(scheduleCheckPermissionTakePhoto());
    }

    /// <summary>Only a camera of its own: the main camera then clears to a colour (no picture shows through) or depth only (the picture shows behind).</summary>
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
