using System.Collections;
using System.Numerics;
using Tavlo.Engine.Devices;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Tasks;

namespace Tavlo.Game;

/// <summary>
/// The live camera picture on a quad in the 3D scene: each time the object is shown it checks the
/// camera permission, opens the default camera once one is listed, and sizes and turns the quad so
/// the picture covers the visible screen at the quad's depth.
/// No scene of the game places it: both photo scenes show the camera through <see cref="CameraUIControl"/>.
/// </summary>
public class WebCamView : Behaviour
{
    public const int ORTHOGRAPHIC_REQUEST = 1280;
    public const int PERSPECTIVE_REQUEST = 1080;

    public WebCamViewDelegate? OnCameraLoadDone;
    public WebCamViewDelegate? OnClosePopupError;
    public Camera? m_Camera;
    public WebCamTexture? m_Texture;
    public Vector2 m_ScreenSize;
    public bool m_HasShowPopup;
    public PermissionCode m_PermissionCode = PermissionCode.NotDetermined;

    protected override void OnEnable()
    {
        m_Camera ??= Camera.Main(Engine);
        StartTask(scheduleCheckPermissionTakePhoto());
    }

    protected override void OnDestroy()
    {
        m_Texture?.Release();
        m_Texture = null;
    }

    public IEnumerator scheduleCheckPermissionTakePhoto()
    {
        if (m_HasShowPopup)
            yield break;
        m_PermissionCode = BaseUtils.checkPermissionTakePhoto();
        switch (m_PermissionCode)
        {
            case PermissionCode.Denied or PermissionCode.Restricted:
                showPopup();
                break;
            case PermissionCode.Authorized:
                StartTask(startCamera());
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
        InfoPopup.showPopup(CameraUIControl.POPUP_TITLE, CameraUIControl.POPUP_MESSAGE, () =>
        {
            m_HasShowPopup = false;
            var taken = OnClosePopupError;
            OnClosePopupError = null;
            taken?.Invoke();
        }, 0);
    }

    public IEnumerator startCamera()
    {
        while (m_Texture is null && Engine.Cameras.Devices.Count == 0)
            yield return Wait.Seconds(1f);
        if (m_Texture is null)
        {
            var (width, height) = requestedSize(m_Camera?.Orthographic ?? false, Engine.Graphics.ReferenceSize);
            m_Texture = new WebCamTexture(Engine, "", width, height, CameraUIControl.REQUEST_FPS);
        }
        var texture = m_Texture;
        yield return Wait.While(() => texture.IsPlaying);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Material is { } material)
            material.MainTexture = texture.Texture;
        texture.Play();
        updateRect();
        yield return Wait.Seconds(1f);
    }

    /// <summary>1280 × (1280 × W ÷ H) for an orthographic camera, 1080 × (1080 × H ÷ W) for a perspective one.</summary>
    public static (int Width, int Height) requestedSize(bool orthographic, Vector2 screen)
        => orthographic
            ? (ORTHOGRAPHIC_REQUEST, ORTHOGRAPHIC_REQUEST * (int)screen.X / (int)screen.Y)
            : (PERSPECTIVE_REQUEST, PERSPECTIVE_REQUEST * (int)screen.Y / (int)screen.X);

    protected override void Update()
    {
        m_ScreenSize = visibleScreenSize();
        var texture = m_Texture;
        if (texture is null)
            return;
        if (texture.Width < CameraUIControl.MIN_READY_WIDTH || !texture.IsPlaying)
        {
            Engine.Log.Info("Still waiting another frame for correct info...");
            return;
        }
        if (GetComponent<MeshRenderer>()?.Material is { } material)
            material.MainTexture = texture.Texture;
        updateRect();
        var loaded = OnCameraLoadDone;
        OnCameraLoadDone = null;
        loaded?.Invoke();
    }

    /// <summary>Covers the screen keeping the picture's aspect, mirrored when the camera says so, and turned for a sensor lying on its side.</summary>
    public void updateRect()
    {
        if (m_Texture is not { IsPlaying: true } texture)
            return;
        float w = texture.Width, h = texture.Height, W = m_ScreenSize.X, H = m_ScreenSize.Y;
        var scale = h / H < w / W ? new Vector3(H * w / h, H, 1) : new Vector3(W, W * h / w, 1);
        if (texture.VideoVerticallyMirrored)
            scale.Y = -scale.Y;
        bool wide = scale.X > scale.Y;
        bool turned = texture.VideoRotationAngle == 90;
        if (wide && turned)
        {
            Transform.LocalEulerAngles = new Vector3(0, 0, 270);
            Transform.LocalScale = scale;
        }
        else if (!wide && !turned)
        {
            Transform.LocalEulerAngles = Vector3.Zero;
            Transform.LocalScale = scale;
        }
    }

    /// <summary>A new RGBA picture of the current camera frame, or null without a camera.</summary>
    public Texture? getCurrentTexture()
        => m_Texture?.Texture?.Image is { } frame ? new Texture(frame.Clone(), "camera snapshot") : null;

    /// <summary>
    /// The screen's size in world units at the quad's depth: from the orthographic size, or from the
    /// main camera's rays through the screen's left corners; the width always follows the screen's proportions.
    /// </summary>
    private Vector2 visibleScreenSize()
    {
        var screen = Engine.Graphics.ReferenceSize;
        float aspect = screen.X / screen.Y;
        if (m_Camera is null)
            return m_ScreenSize;
        if (m_Camera.Orthographic)
        {
            float height = 2 * m_Camera.OrthographicSize;
            return new Vector2(height * aspect, height);
        }
        float z = Transform.Position.Z;
        var bottomLeft = UIHelper.GetWorldPositionOnPlane(new Vector3(0, screen.Y, 0), z);
        var topLeft = UIHelper.GetWorldPositionOnPlane(new Vector3(0, 0, 0), z);
        float h = MathF.Abs(topLeft.Y - bottomLeft.Y);
        return new Vector2(h * aspect, h);
    }
}
