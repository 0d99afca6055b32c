using System.Collections;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Storage;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The scene "MasterProfile": the profile card, the way back to the map, and the share that turns the
/// card into a 2048 × 1024 picture over the share background and hands it to the share plug-in,
/// then tells the player in a notice what became of it.
/// </summary>
public class MasterProfileScene : BaseScene
{
    public const string MUSIC = "BGM8";
    public const string SCREENSHOT_FILE = "/screenshot/screenshot.png";

    /// <summary>The cameras whose pictures make up the shared picture, in drawing order.</summary>
    public List<Camera> m_ListCam = [];
    /// <summary>The part of the screen that is shared: the profile card.</summary>
    public RectTransform? m_CaptureRect;
    /// <summary>Its picture is the shared picture's background, 2048 × 1024 and readable.</summary>
    public Image? m_ImageBgr;
    public string m_ScreenShotPath = "";
    public int m_ServantId = -1;
    public bool m_IsSharing;
    public ShareNotice? m_ShareNotice;

    protected override void Start()
    {
        m_ServantId = PlayerModel.getInstance()?.getFavoriteID() ?? -1;
        AudioManager.playBackgroundMusic(MUSIC, true, true);
        m_ScreenShotPath = GameRuntime.Folders.PersistentData + SCREENSHOT_FILE;
    }

    /// <summary>Bound to the back button.</summary>
    public void backToMap() => SceneUtils.loadScene(SceneName.MAP, 0.5f, null);

    /// <summary>Bound to the share button; a press while a share is being prepared is ignored.</summary>
    public void shareScreenShot()
    {
        if (m_IsSharing)
            return;
        // Taken before the task's first frame, so a second press in the same frame cannot start another.
        m_IsSharing = true;
        StartTask(shareTask());
    }

    private IEnumerator shareTask()
    {
        string path = m_ScreenShotPath;
        Task? writing = null;
        bool handedOn = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path))
                File.Delete(path);
            var layers = renderCameras();
            var background = backgroundPicture();
            writing = Task.Run(() => AtomicFile.WriteAllBytes(path, SharePicture.compose(background, layers).EncodePng()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException or ArgumentException)
        {
            Engine.Log.Warning("Share picture failed: " + ex.Message);
        }
        if (writing is not null)
        {
            // Blending and encoding 2048 × 1024 take a while; the frames go on meanwhile.
            yield return Wait.Until(() => writing.IsCompleted);
            if (writing.Exception?.GetBaseException() is { } failure)
                Engine.Log.Warning("Share picture failed: " + failure.Message);
            else
            {
                string description = ServantModel.getInstance()?.getServantInfo(m_ServantId)?.description ?? "";
                string message = SharePicture.shareText(description, GameRuntime.Settings.OfficialSite);
                SNSModule.Share(SNSType.SNS_Twitter, message, "", path, (_, answer) => showNotice(answer));
                handedOn = true;
            }
        }
        if (!handedOn)
            showNotice(ShareAnswer.FAILURE);
        m_IsSharing = false;
        yield return null;
    }

    private void showNotice(ShareAnswer answer)
    {
        // The answer may come after the player has left the scene.
        if (m_ShareNotice is { IsDestroyed: false } notice)
            notice.show(answer);
    }

    /// <summary>Each camera rendered off screen at the card's scale, the card's area read and centred in a 2048 × 1024 picture.</summary>
    private List<Bitmap> renderCameras()
    {
        if (m_CaptureRect is null)
            throw new InvalidOperationException("The profile scene has no card to share");
        var screen = Engine.Graphics.ReferenceSize;
        var card = UIUtils.getRectPixel(m_CaptureRect, UIUtils.getRootCanvas(m_CaptureRect.GameObject));
        var (s, x, y, width, height) = SharePicture.captureArea(card, screen);
        var layers = new List<Bitmap>(m_ListCam.Count);
        foreach (var camera in m_ListCam)
        {
            var target = new RenderTexture((int)(s * screen.X), (int)(s * screen.Y), "share");
            var own = camera.TargetTexture;
            try
            {
                camera.TargetTexture = target;
                camera.Render();
                layers.Add(SharePicture.placeCard(Engine.Graphics.ReadPixels(target), x, y, width, height));
            }
            finally
            {
                camera.TargetTexture = own;
                target.Release();
            }
        }
        return layers;
    }

    private Bitmap backgroundPicture()
        => m_ImageBgr?.Sprite?.Texture.Image
            ?? throw new InvalidDataException("The share background has no readable picture");
}
