using System.Numerics;
using Tavlo.Engine.Input;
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
    public const string CHARACTER = "CharacterImagebutton";
    public const string HELP = "PanelHelp";
    private const float HELP_HEIGHT = 620;
    public const string HELP_TEXT = "ピンチで大きさを変え、ドラッグで動かせます\nシャッターで撮影し、保存するとアルバムに入ります";

    /// <summary>One world unit is 100 reference pixels on the 1920-high screen.</summary>
    public const float ORTHOGRAPHIC_SIZE = 9.6f;
    /// <summary>The servant stands with its feet above the shutter and its head below the top buttons.</summary>
    public static readonly Vector3 CHARACTER_AT = new(0, -0.4f, 0);
    private static readonly Vector2 CHARACTER_SIZE = new(700, 1100);
    private const float CHARACTER_CANVAS_SCALE = 0.01f;
    private static readonly Vector2 FIT_SWITCH_SIZE = new(240, 90);

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);
        scene.Root("ARCameraGuard").Add(new BaseScene());

        // Without a camera picture the servant stands in the town's street, as in the capture.
        var webcam = CameraViewLayout.build(scene, PictureCache.load(ContentPaths.CAPTURE_STREET)?.Texture);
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
        var back = UIKit.pill(controls.Child("Back").Pin(Anchor.TopLeft, new Vector2(240, 120), new Vector2(150, -110)), UISprites.BUTTON_GREY, UIKit.BACK_LABEL);
        var help = UIKit.pill(controls.Child("Help").Pin(Anchor.TopRight, new Vector2(240, 120), new Vector2(-150, -110)), UISprites.BUTTON_TEAL, "ヘルプ");
        CameraViewLayout.buildFitSwitch(webcam, canvas.Child(CameraViewLayout.FIT_SWITCH).Pin(Anchor.TopRight, FIT_SWITCH_SIZE, new Vector2(-150, -250)));
        var shutter = UIKit.pill(controls.Child("Shutter").Pin(Anchor.Bottom, new Vector2(420, 160), new Vector2(0, 170)), UISprites.BUTTON_GOLD, "撮影", 60);

        var panels = PhotoPanelsLayout.build(canvas);
        var (panelHelp, closeHelp) = buildHelp(canvas);
        // Pinching and dragging stop while any panel lies over the servant.
        var pointer = scene.Root(ZoomPanObjUtil.POINTER_TAG);
        pointer.GameObject.Tag = ZoomPanObjUtil.POINTER_TAG;
        pointer.Add(new PointerManager { m_Panels = [panels.Preview, panels.Loading, panels.Popup, panelHelp] });

        var controller = scene.Root("ARCameraScene").Add(new ARCameraScene
        {
            m_ListCameraCapture = [webcam.m_Camera!, main],
            m_DelayShowObjects = [character.GameObject, controls.GameObject],
            m_CameraWebcam = webcam,
            m_ButtonTakePhoto = shutter,
            m_HiddenWithPreview = [shutter.GameObject],
            m_Loading = panels.Loading,
            m_Popup = panels.Popup,
            m_TextPopupMessage = panels.Message,
            m_PreviewImage = panels.PreviewImage,
            m_CharacterImage = characterImage,
            m_CharacterImagebutton = character.GameObject,
            m_PanelHelp = panelHelp,
            m_Pointer = pointer.GameObject,
        });
        back.PressKeys.Add(Key.Escape);
        back.OnClick.AddListener(controller.onBackToDetail);
        help.OnClick.AddListener(controller.onButtonHelp);
        shutter.OnClick.AddListener(controller.takePics);
        panels.bind(controller);
        closeHelp.OnClick.AddListener(() => panelHelp.SetActive(false));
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

    private static (GameObject Panel, OTButton Close) buildHelp(RectTransform canvas)
    {
        var root = canvas.Child(HELP).Fill();
        var box = MessageBox.build(root, MessageBoxMetrics.PANEL, HELP_HEIGHT, "ヘルプ", "Text", "閉じる", UISprites.BUTTON_GOLD, "Close");
        UIKit.label(box.Body, HELP_TEXT, 40, UISprites.INK);
        var close = box.Button!;
        root.GameObject.SetActive(false);
        return (root.GameObject, close);
    }
}
