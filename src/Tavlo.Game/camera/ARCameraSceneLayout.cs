using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The AR photo scene "ARCamera": the camera picture drawn first by its own camera, the servant's
/// full picture on a world-space canvas that pinches and drags in front of the orthographic main
/// camera (the photo is those two cameras), and over them the back, help and shutter controls, the
/// preview with retake and save, the saving indicator, the result popup and the help panel.
/// </summary>
public static class ARCameraSceneLayout
{
    public const string CAMERA_VIEW = "CameraView";
    public const string CHARACTER = "CharacterImagebutton";
    public const string PREVIEW = "Preview";
    public const string LOADING = "Loading";
    public const string RESULT_POPUP = "ResultPopup";
    public const string HELP = "PanelHelp";
    public const string HELP_TEXT = "ピンチで大きさを変え、ドラッグで動かせます\nシャッターで撮影し、保存するとアルバムに入ります";
    public const string SAVING_TEXT = "保存中…";

    /// <summary>One world unit is 100 reference pixels on the 1920-high screen.</summary>
    public const float ORTHOGRAPHIC_SIZE = 9.6f;
    public static readonly Vector3 CHARACTER_AT = new(0, -1.5f, 0);
    private static readonly Vector2 CHARACTER_SIZE = new(700, 1100);
    private const float CHARACTER_CANVAS_SCALE = 0.01f;
    private static readonly Vector2 PREVIEW_SIZE = new(780, 1386);
    private static readonly Vector2 PREVIEW_OFFSET = new(0, 120);

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);
        scene.Root("ARCameraGuard").Add(new BaseScene());

        var webcam = buildCameraView(scene);
        var main = scene.Root("Main Camera").Place(new Vector3(0, 0, -10)).Add(new Camera
        {
            Orthographic = true,
            OrthographicSize = ORTHOGRAPHIC_SIZE,
            ClearFlags = CameraClearFlags.SolidColor,
            BackgroundColor = UISprites.NIGHT,
        });
        main.GameObject.Tag = Camera.MainCameraTag;
        var (character, characterImage) = buildCharacter(scene, main);

        var canvas = scene.UiRoot("Canvas");
        canvas.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });
        var controls = canvas.Child("Controls").Fill();
        var back = UIKit.pill(controls.Child("Back").Pin(Anchor.TopLeft, new Vector2(240, 120), new Vector2(150, -110)), UISprites.BUTTON_GREY, "戻る");
        var help = UIKit.pill(controls.Child("Help").Pin(Anchor.TopRight, new Vector2(240, 120), new Vector2(-150, -110)), UISprites.BUTTON_TEAL, "ヘルプ");
        var shutter = UIKit.pill(controls.Child("Shutter").Pin(Anchor.Bottom, new Vector2(420, 160), new Vector2(0, 170)), UISprites.BUTTON_GOLD, "撮影", 60);

        var (preview, previewImage, retake, save) = buildPreview(canvas);
        var loading = buildLoading(canvas);
        var (popup, popupText, close) = buildResultPopup(canvas);
        var (panelHelp, closeHelp) = buildHelp(canvas);

        var controller = scene.Root("ARCameraScene").Add(new ARCameraScene
        {
            m_ListCameraCapture = [webcam.m_Camera!, main],
            m_DelayShowObjects = [character.GameObject, controls.GameObject],
            m_CameraWebcam = webcam,
            m_Loading = loading,
            m_Popup = popup,
            m_TextPopupMessage = popupText,
            m_PreviewImage = previewImage,
            m_CharacterImage = characterImage,
            m_CharacterImagebutton = character.GameObject,
            m_PanelHelp = panelHelp,
        });
        back.OnClick.AddListener(controller.onBackToDetail);
        help.OnClick.AddListener(controller.onButtonHelp);
        shutter.OnClick.AddListener(controller.takePics);
        retake.OnClick.AddListener(controller.onRetakePics);
        save.OnClick.AddListener(controller.onSave);
        close.OnClick.AddListener(controller.onClosePopup);
        closeHelp.OnClick.AddListener(() => panelHelp.SetActive(false));
        preview.SetActive(false);
    }

    /// <summary>
    /// The camera picture on a canvas of its own camera, drawn before the main camera, which clears
    /// only depth once the camera is allowed. The picture's parent takes the frame's size and covers the screen.
    /// </summary>
    public static CameraUIControl buildCameraView(Scene scene)
    {
        var camera = scene.Root("CameraViewCamera").Add(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = UISprites.NIGHT, Depth = -1, CullingMask = 0 });
        var view = scene.UiRoot(CAMERA_VIEW);
        view.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceCamera, WorldCamera = camera, PlaneDistance = 1 });
        var parent = view.Child("ImageParent").Pin(Anchor.Center, new Vector2(1280, 720));
        parent.Add(new RatioFilter { mScaleType = ScaleType.FILL });
        var image = parent.Child("CameraImage").Fill().Add(new RawImage { RaycastTarget = false });
        return image.Transform.Add(new CameraUIControl { image = image, imageParent = parent, m_Camera = camera });
    }

    private static (Transform Root, Image Picture) buildCharacter(Scene scene, Camera main)
    {
        var root = scene.Root(CHARACTER).Place(CHARACTER_AT);
        root.Add(new ZoomPanObjUtil { mScale = 1, mCamera = main });
        var canvas = new RectTransform();
        scene.CreateObject("CharacterCanvas", root, canvas);
        canvas.SizeDelta = CHARACTER_SIZE;
        canvas.LocalScale = new Vector3(CHARACTER_CANVAS_SCALE);
        canvas.Add(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        var picture = UIKit.picture(canvas.Child("CharacterImage").Fill(), null);
        return (root, picture);
    }

    private static (GameObject Panel, Image Picture, OTButton Retake, OTButton Save) buildPreview(RectTransform canvas)
    {
        var panel = canvas.Child(PREVIEW).Fill();
        UIKit.veil(panel);
        // The preview element sits right under the panel: showing the preview shows its parent.
        UIKit.panel(panel.Child("Border").Pin(Anchor.Center, PREVIEW_SIZE + new Vector2(32), PREVIEW_OFFSET), dark: true);
        var picture = UIKit.picture(panel.Child("PreviewImage").Pin(Anchor.Center, PREVIEW_SIZE, PREVIEW_OFFSET), null);
        var retake = UIKit.pill(panel.Child("Retake").Pin(Anchor.Bottom, new Vector2(400, 140), new Vector2(-230, 150)), UISprites.BUTTON_GREY, "撮り直す");
        var save = UIKit.pill(panel.Child("Save").Pin(Anchor.Bottom, new Vector2(400, 140), new Vector2(230, 150)), UISprites.BUTTON_GOLD, "保存する");
        return (panel.GameObject, picture, retake, save);
    }

    private static GameObject buildLoading(RectTransform canvas)
    {
        var root = canvas.Child(LOADING).Fill();
        UIKit.veil(root);
        UIKit.label(root.Child("Label").Pin(Anchor.Center, new Vector2(800, 120)), SAVING_TEXT, 56, UISprites.PARCHMENT, bold: true);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static (GameObject Popup, Text Message, OTButton Close) buildResultPopup(RectTransform canvas)
    {
        var root = canvas.Child(RESULT_POPUP).Fill();
        UIKit.veil(root);
        var box = root.Child("Box").Pin(Anchor.Center, new Vector2(860, 480));
        UIKit.shadowedPanel(box);
        var message = UIKit.label(box.Child("Message").PinTop(70, 160, 40), "", 52, UISprites.INK, bold: true);
        var close = UIKit.pill(box.Child("Close").Pin(Anchor.Bottom, new Vector2(360, 130), new Vector2(0, 110)), UISprites.BUTTON_GOLD, "閉じる");
        root.GameObject.SetActive(false);
        return (root.GameObject, message, close);
    }

    private static (GameObject Panel, OTButton Close) buildHelp(RectTransform canvas)
    {
        var root = canvas.Child(HELP).Fill();
        UIKit.veil(root);
        var box = root.Child("Box").Pin(Anchor.Center, new Vector2(940, 620));
        UIKit.shadowedPanel(box);
        UIKit.label(box.Child("Title").PinTop(50, 90, 40), "ヘルプ", 60, UISprites.INK, bold: true);
        UIKit.label(box.Child("Text").PinTop(170, 220, 50), HELP_TEXT, 40, UISprites.INK);
        var close = UIKit.pill(box.Child("Close").Pin(Anchor.Bottom, new Vector2(360, 130), new Vector2(0, 100)), UISprites.BUTTON_GOLD, "閉じる");
        root.GameObject.SetActive(false);
        return (root.GameObject, close);
    }
}
