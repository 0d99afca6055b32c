using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The photo scenes' overlays: the preview with retake and save, the saving indicator and the result
/// popup, all hidden at first; <see cref="bind"/> wires their buttons to the scene.
/// </summary>
public sealed record PhotoPanelsLayout(GameObject Preview, Image PreviewImage, OTButton Retake, OTButton Save, GameObject Loading, GameObject Popup, Text Message, OTButton Close)
{
    private const float RESULT_HEIGHT = 480;
    private const string PREVIEW_NAME = "Preview";
    private const string LOADING_NAME = "Loading";
    public const string RESULT_POPUP = "ResultPopup";
    public const string SAVING_TEXT = "保存中…";

    private static readonly Vector2 PREVIEW_SIZE = new(780, 1386);
    private static readonly Vector2 PREVIEW_OFFSET = new(0, 120);

    public static PhotoPanelsLayout build(RectTransform canvas)
    {
        var (preview, picture, retake, save) = buildPreview(canvas);
        var (popup, message, close) = buildResultPopup(canvas);
        return new PhotoPanelsLayout(preview, picture, retake, save, buildLoading(canvas), popup, message, close);
    }

    public void bind(CommonCameraScene scene)
    {
        Retake.OnClick.AddListener(scene.onRetakePics);
        Save.OnClick.AddListener(scene.onSave);
        Close.OnClick.AddListener(scene.onClosePopup);
    }

    private static (GameObject Panel, Image Picture, OTButton Retake, OTButton Save) buildPreview(RectTransform canvas)
    {
        var panel = canvas.Child(PREVIEW_NAME).Fill();
        UIKit.veil(panel);
        // The preview element sits right under the panel: showing the preview shows its parent.
        UIKit.panel(panel.Child("Border").Pin(Anchor.Center, PREVIEW_SIZE + new Vector2(32), PREVIEW_OFFSET), dark: true);
        var picture = UIKit.picture(panel.Child("PreviewImage").Pin(Anchor.Center, PREVIEW_SIZE, PREVIEW_OFFSET), null);
        var retake = UIKit.pill(panel.Child("Retake").Pin(Anchor.Bottom, new Vector2(400, 140), new Vector2(-230, 150)), UISprites.BUTTON_GREY, "撮り直す");
        var save = UIKit.pill(panel.Child("Save").Pin(Anchor.Bottom, new Vector2(400, 140), new Vector2(230, 150)), UISprites.BUTTON_GOLD, "保存する");
        panel.GameObject.SetActive(false);
        return (panel.GameObject, picture, retake, save);
    }

    private static GameObject buildLoading(RectTransform canvas)
    {
        var root = canvas.Child(LOADING_NAME).Fill();
        UIKit.veil(root);
        UIKit.label(root.Child("Label").Pin(Anchor.Center, new Vector2(800, 120)), SAVING_TEXT, 56, UISprites.PARCHMENT, bold: true);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static (GameObject Popup, Text Message, OTButton Close) buildResultPopup(RectTransform canvas)
    {
        var root = canvas.Child(RESULT_POPUP).Fill();
        var box = MessageBox.build(root, MessageBoxMetrics.PANEL, RESULT_HEIGHT, null, "Message", "閉じる", UISprites.BUTTON_GOLD, "Close");
        var message = UIKit.label(box.Body, "", 52, UISprites.INK, bold: true);
        var close = box.Button!;
        root.GameObject.SetActive(false);
        return (root.GameObject, message, close);
    }
}
