using System.Collections;
using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Storage;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// What the two photo scenes share: capturing the scene's cameras into a PNG file in the data
/// folder, the preview, retaking, the free-space and permission checks before the album save, and
/// the album's answer (or the 3-second watchdog) in the result popup.
/// </summary>
public class CommonCameraScene : Behaviour, INativeListener
{
    public const string MUSIC = "BGM5";
    public const string ERROR_TITLE = "エラー";
    public const string STORAGE_PERMISSION_MESSAGE = "端末領域のアクセス権限がありません\n設定からアプリのアクセス権限を\n変更してください";
    public const string FREE_SPACE_MESSAGE = "ストレージの空き容量が不足しています\n100MB以上の空き容量が確保されるよう\nストレージの整理をお願いいたします";
    public const string SAVED_MESSAGE = "写真を保存しました";
    public const string SAVE_FAILED_MESSAGE = "写真の保存失敗しました";
    public const string NATIVE_OK = "ok";
    public const float WATCHDOG_SECONDS = 3f;

    public int resWidth;
    public int resHeight;
    public string m_imagePath = "";
    public bool m_IsSavePhotoSuccess;
    public string m_TitleErrorSavePhoto = "";
    public string m_ContentErrorSavePhoto = "";
    public List<Camera> m_ListCameraCapture = [];
    public List<GameObject> m_DelayShowObjects = [];
    public List<GameObject> m_CaptureIgnoreObjects = [];
    /// <summary>The controls that would show through the preview beside its buttons; hidden from the preview until the retake.</summary>
    public List<GameObject> m_HiddenWithPreview = [];
    public CameraUIControl? m_CameraWebcam;
    /// <summary>The shutter; the photo key presses it only when a tap could.</summary>
    public Button? m_ButtonTakePhoto;
    public GameObject? m_Loading;
    public GameObject? m_Popup;
    public Text? m_TextPopupMessage;
    public Image? m_PreviewImage;
    public TaskHandle? m_Watchdog;
    public Texture? m_TexScreen;
    public bool m_IsTakingPhoto;

    /// <summary>Whether the native answer holds a piece that is exactly "ok" among its comma-separated pieces.</summary>
    public static bool isSuccess(string message) => message.Split(',').Contains(NATIVE_OK, StringComparer.Ordinal);

    protected override void Awake()
    {
        // Before any Start: the camera may report at once (no camera at all).
        foreach (var obj in m_DelayShowObjects)
            obj.SetActive(false);
        if (m_CameraWebcam != null)
            m_CameraWebcam.OnCameraLoadDone = () => m_DelayShowObjects.ForEach(o => o.SetActive(true));
    }

    protected override void OnEnable()
    {
        AudioManager.playBackgroundMusic(MUSIC, true, true);
        NativeListener.getInstance()?.registerListener(this);
    }

    protected override void OnDisable()
    {
        m_TexScreen?.Release();
        m_TexScreen = null;
        NativeListener.getInstance()?.unRegisterListener(this);
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyUp(Key.K) && m_ButtonTakePhoto is { } shutter && UIUtils.isPressableByTap(shutter))
            shutter.Click();
    }

    public virtual void takePics() => StartTask(startRenderOld(null));

    public virtual void onRetakePics()
    {
        setPreviewShown(false);
        string folder = Engine.Folders.PersistentData;
        if (!Directory.Exists(folder))
            return;
        foreach (string file in Directory.GetFiles(folder, CommonData.ScreenShotPrefix + "*"))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning("A photo file could not be deleted: " + ex.Message);
            }
        }
    }

    public void onSave()
    {
        if (BaseUtils.getFreeDiskSpace() >= CommonData.MIN_FREESPACE_TO_SAVE)
        {
            m_Loading?.SetActive(true);
            StartTask(scheduleCheckPhotoPermission());
            return;
        }
        InfoPopup.showPopup(ERROR_TITLE, FREE_SPACE_MESSAGE, onRetakePics, 0);
    }

    public virtual void onClosePopup()
    {
        m_Popup?.SetActive(false);
        onRetakePics();
    }

    public void nativeCallBack(string message)
    {
        StopTask(m_Watchdog);
        m_Watchdog = null;
        m_Loading?.SetActive(false);
        m_Popup?.SetActive(true);
        Engine.Log.Info("nativeCallBack: " + message);
        m_IsSavePhotoSuccess = isSuccess(message);
        if (m_TextPopupMessage != null)
            m_TextPopupMessage.Value = m_IsSavePhotoSuccess ? SAVED_MESSAGE : SAVE_FAILED_MESSAGE;
    }

    /// <summary>
    /// Combines a later capture camera's pixel over what the earlier ones left, by its opacity, so a
    /// camera that clears depth only keeps the camera picture behind it. A camera drawn over a clear
    /// target leaves its colours already weighted by their opacity, so they are added as they are.
    /// </summary>
    public static Color BlendColor(Color src, Color blend)
    {
        float keep = 1 - blend.A;
        return new Color(blend.R + src.R * keep, blend.G + src.G * keep, blend.B + src.B * keep, blend.A + src.A * keep);
    }

    /// <summary>Captures the listed cameras once the frame is drawn, writes the photo and shows it in the preview; a second request meanwhile is ignored.</summary>
    public IEnumerator startRenderOld(Action? callback)
    {
        if (m_IsTakingPhoto)
            yield break;
        m_IsTakingPhoto = true;
        yield return Wait.EndOfFrame;
        try
        {
            var screen = Engine.Graphics.ReferenceSize;
            resWidth = (int)screen.X;
            resHeight = (int)screen.Y;
            m_imagePath = PhotoFiles.unusedPath(Engine.Folders.PersistentData, CommonData.ScreenShotName());
            var photo = capture();
            Directory.CreateDirectory(Engine.Folders.PersistentData);
            AtomicFile.WriteAllBytes(m_imagePath, photo.EncodePng());
            Engine.Log.Info("Save screenshot at " + m_imagePath);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            m_IsTakingPhoto = false;
            Engine.Log.Error("Capture screenshot failed!\n" + ex.Message);
        }
        showPreview();
        callback?.Invoke();
        m_IsTakingPhoto = false;
    }

    public IEnumerator scheduleCheckPhotoPermission()
    {
        yield return Wait.Seconds(1f);
        switch (BaseUtils.checkPermissionSavePhoto())
        {
            case PermissionCode.NotDetermined:
                StartTask(scheduleCheckPhotoPermission());
                break;
            case PermissionCode.Denied or PermissionCode.Restricted:
                m_Loading?.SetActive(false);
                InfoPopup.showPopup(m_TitleErrorSavePhoto, m_ContentErrorSavePhoto, onRetakePics, 0);
                break;
            default:
                BaseUtils.savePhotoToAlbum(m_imagePath);
                m_Watchdog = StartTask(watchdog());
                break;
        }
    }

    private IEnumerator watchdog()
    {
        yield return Wait.Seconds(WATCHDOG_SECONDS);
        if (m_Popup is { ActiveSelf: true })
            yield break;
        m_Watchdog = null;
        Engine.Log.Info("No callback, auto failed!!!");
        nativeCallBack("failed");
    }

    /// <summary>Each listed camera drawn into its own target of the screen's size, later ones over earlier ones.</summary>
    private Bitmap capture()
    {
        var result = new Bitmap(resWidth, resHeight);
        bool first = true;
        foreach (var camera in m_ListCameraCapture)
        {
            var pixels = render(camera);
            if (first)
            {
                pixels.Pixels.CopyTo(result.Pixels, 0);
                first = false;
                continue;
            }
            blendOver(result.Pixels, pixels.Pixels);
        }
        return result;
    }

    /// <summary><see cref="BlendColor"/> over whole RGBA buffers; fully opaque and fully clear pixels take the short way.</summary>
    private static void blendOver(byte[] collected, byte[] layer)
    {
        for (int i = 0; i < collected.Length; i += 4)
        {
            byte alpha = layer[i + 3];
            if (alpha == 0)
                continue;
            if (alpha == 255)
            {
                Buffer.BlockCopy(layer, i, collected, i, 4);
                continue;
            }
            var mixed = BlendColor(Color.FromBytes(collected[i], collected[i + 1], collected[i + 2], collected[i + 3]), Color.FromBytes(layer[i], layer[i + 1], layer[i + 2], alpha));
            collected[i] = mixed.R8;
            collected[i + 1] = mixed.G8;
            collected[i + 2] = mixed.B8;
            collected[i + 3] = mixed.A8;
        }
    }

    /// <summary>The camera's picture at the screen's size, only its own viewport kept.</summary>
    private Bitmap render(Camera camera)
    {
        var target = new RenderTexture(resWidth, resHeight, "photo");
        var previous = camera.TargetTexture;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            var picture = Engine.Graphics.ReadPixels(target);
            var rect = camera.PixelRect;
            if (rect.X <= 0 && rect.Y <= 0 && rect.Width >= resWidth && rect.Height >= resHeight && picture.Width == resWidth && picture.Height == resHeight)
                return picture;
            var kept = new Bitmap(resWidth, resHeight);
            int x0 = Math.Max(0, (int)rect.X), y0 = Math.Max(0, (int)rect.Y);
            int width = Math.Min(Math.Min(resWidth, picture.Width) - x0, (int)rect.Width);
            int height = Math.Min(Math.Min(resHeight, picture.Height) - y0, (int)rect.Height);
            if (width > 0 && height > 0)
                Bitmap.CopyRect(picture, x0, y0, width, height, kept, x0, y0);
            return kept;
        }
        finally
        {
            camera.TargetTexture = previous;
            target.Release();
        }
    }

    private void showPreview()
    {
        m_TexScreen?.Release();
        m_TexScreen = ImageLoader.getInstance()?.loadImageFromLocalPath(m_imagePath);
        setPreviewShown(true);
        if (m_PreviewImage != null)
            m_PreviewImage.Sprite = m_TexScreen is null ? null : new Sprite(m_TexScreen, pivot: Vector2.Zero, name: "photo");
    }

    private void setPreviewShown(bool shown)
    {
        m_PreviewImage?.Transform.Parent?.GameObject.SetActive(shown);
        m_HiddenWithPreview.ForEach(o => o.SetActive(!shown));
    }
}
