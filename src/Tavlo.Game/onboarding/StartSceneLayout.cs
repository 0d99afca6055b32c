using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

using static Tavlo.Game.PopupLayout;

namespace Tavlo.Game;

/// <summary>
/// The title scene: the title picture under a full-screen tap area with a pulsing call to tap,
/// the terms-of-use popup (parchment panel, scrolling terms, a gold accept button), the event-state
/// blocker and the early blocker on top. The event-ending controller is created here first, so it
/// has read the flags before the title initialises the models.
/// </summary>
public static class StartSceneLayout
{
    public const string TITLE_PICTURE = "_Images/_Title/title.png";
    public const string TERMS_TEXT = "_Texts/terms.txt";
    public const string TAP_CAPTION = "画面をタップしてください";
    public const string TERMS_TITLE = "利用規約";
    public const string TERMS_ACCEPT = "同意する";
    public const string TERMS_MISSING = "利用規約を読み込めませんでした。\nアプリケーションを再起動してください。";
    public const string TOUCH_SCREEN_SOUND = "se_popup_open";
    public const string CONFIRM_SOUND = "sfx_press";
    public const int TERMS_SORTING_ORDER = 20;
    public const int BLOCKER_SORTING_ORDER = 40;

    private const float BOX_WIDTH = 960;
    private const float BOX_HEIGHT = 1500;
    private const float BOX_INSET = 64;
    private const float TITLE_TOP = 64;
    private const float TITLE_HEIGHT = 96;
    private const float SCROLL_TOP = 200;
    private const float SCROLL_BOTTOM = 232;
    private static readonly Vector2 BUTTON_SIZE = new(480, 128);
    private static readonly Color CAPTION_BAND = new(0.118f, 0.137f, 0.278f, 0.55f);

    private static readonly SpriteFileCache s_Pictures = new();

    static StartSceneLayout() => GameRuntime.RegisterReset(s_Pictures.clear);

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);
        GameEndingManagerLayout.build(scene);

        var controllerObject = scene.CreateObject("StartScene");
        var source = controllerObject.AddComponent(new AudioSource { PlayOnAwake = false });
        var controller = controllerObject.AddComponent(new StartScene
        {
            m_TouchScreenSource = source,
            m_TouchScreenClip = AudioManager.loadSound(TOUCH_SCREEN_SOUND),
            m_TouchButtonConfirmClip = AudioManager.loadSound(CONFIRM_SOUND),
        });

        var canvas = scene.CreateObject("Canvas", transform: new RectTransform());
        canvas.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });

        var title = child(scene, canvas.Transform, "Title");
        title.rect.Stretch();
        var picture = loadPicture(TITLE_PICTURE);
        title.go.AddComponent(new Image { Sprite = picture, Color = picture is null ? UISprites.NIGHT : Color.White, RaycastTarget = false });

        var touch = child(scene, canvas.Transform, "BtnTouchScreen");
        touch.rect.Stretch();
        touch.go.AddComponent(new Image { Color = Color.Clear });
        var touchButton = touch.go.AddComponent(new Button { PressScale = 1, PressedColor = Color.Clear, NormalColor = Color.Clear });
        touchButton.OnClick.AddListener(controller.touchScreen);

        addTapCaption(scene, canvas.Transform);

        controller.m_TermPopup = buildTermPopup(scene, canvas.Transform, controller);
        controller.m_PanelPreventTouch = blocker(scene, canvas.Transform, "PanelPreventTouch", active: false);
        controller.m_PanelTouch = blocker(scene, canvas.Transform, "PanelTouch", active: true);
    }

    private static void addTapCaption(Scene scene, Transform parent)
    {
        var band = child(scene, parent, "TapCaption");
        band.rect.AnchorMin = new Vector2(0, 0);
        band.rect.AnchorMax = new Vector2(1, 0);
        band.rect.Pivot = new Vector2(0.5f, 0);
        band.rect.SizeDelta = new Vector2(0, 120);
        band.rect.AnchoredPosition = new Vector2(0, 300);
        band.go.AddComponent(new Image { Color = CAPTION_BAND, RaycastTarget = false });
        var group = band.go.AddComponent(new CanvasGroup { BlocksRaycasts = false });

        var label = child(scene, band.go.Transform, "Label");
        label.rect.Stretch();
        label.go.AddComponent(new Text { Value = TAP_CAPTION, FontSize = 52, Bold = true, Color = UISprites.PARCHMENT, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
        pulse(band.go, group, fadingOut: true);
    }

    // The call to tap breathes between full and a third of its opacity.
    private static void pulse(GameObject owner, CanvasGroup group, bool fadingOut)
    {
        float from = fadingOut ? 1f : 0.35f;
        float to = fadingOut ? 0.35f : 1f;
        Tween.Value(owner, from, to, 0.9f, alpha => group.Alpha = alpha)
            .WithEase(Ease.InOutQuart)
            .OnComplete(() => pulse(owner, group, !fadingOut));
    }

    private static PopupFx buildTermPopup(Scene scene, Transform parent, StartScene controller)
    {
        var root = child(scene, parent, "TermPopup");
        root.rect.Stretch();
        root.go.AddComponent(new Canvas { SortingOrder = TERMS_SORTING_ORDER, OverrideSorting = true });
        var group = root.go.AddComponent(new CanvasGroup());

        // The veil fades with the panel but does not zoom with the box.
        veil(scene, root.go.Transform);

        var box = child(scene, root.go.Transform, "Box");
        box.rect.SizeDelta = new Vector2(BOX_WIDTH, BOX_HEIGHT);

        shadowedPanel(scene, box.go.Transform);

        var heading = child(scene, box.go.Transform, "Title");
        atTop(heading.rect, TITLE_TOP, TITLE_HEIGHT, BOX_INSET);
        heading.go.AddComponent(new Text { Value = TERMS_TITLE, FontSize = 64, Bold = true, Color = UISprites.INK, Alignment = TextAnchor.MiddleCenter, HorizontalOverflow = HorizontalWrapMode.Overflow });

        goldRule(scene, box.go.Transform, TITLE_TOP + TITLE_HEIGHT + 20);

        var scroll = child(scene, box.go.Transform, "ScrollView");
        scroll.rect.Stretch(BOX_INSET, SCROLL_BOTTOM, BOX_INSET, SCROLL_TOP);
        scroll.go.AddComponent(new Image { Color = Color.Clear });
        var content = child(scene, scroll.go.Transform, "Content");
        content.rect.AnchorMin = new Vector2(0, 1);
        content.rect.AnchorMax = new Vector2(1, 1);
        content.rect.Pivot = new Vector2(0.5f, 1);
        content.rect.SizeDelta = new Vector2(0, 0);
        content.go.AddComponent(new VerticalLayoutGroup { ChildControlHeight = true, FitHeightToContent = true, Padding = new UiPadding(8, 8, 8, 24) });
        var text = child(scene, content.go.Transform, "Text");
        text.go.AddComponent(new Text { Value = readTerms(), FontSize = 36, LineSpacing = 1.4f, Color = UISprites.INK, RaycastTarget = false });
        var scrollView = scroll.go.AddComponent(new ScrollRect { Content = content.rect });

        var accept = child(scene, box.go.Transform, "BtnAccept");
        accept.rect.AnchorMin = new Vector2(0.5f, 0);
        accept.rect.AnchorMax = new Vector2(0.5f, 0);
        accept.rect.Pivot = new Vector2(0.5f, 0);
        accept.rect.SizeDelta = BUTTON_SIZE;
        accept.rect.AnchoredPosition = new Vector2(0, 64);
        var pill = UISprites.button(UISprites.BUTTON_GOLD);
        accept.go.AddComponent(new Image { Sprite = pill, Type = ImageType.Sliced, Color = pill is null ? UISprites.GOLD : Color.White });
        // The accept sound is the title's own confirm sound: no press sound on top of it.
        var button = accept.go.AddComponent(new OTButton { mPressSound = "", PressedSprite = UISprites.button(UISprites.BUTTON_GOLD, pressed: true), PressedColor = Color.White });
        button.OnClick.AddListener(controller.termConfirm);
        var label = child(scene, accept.go.Transform, "Label");
        label.rect.Stretch();
        label.go.AddComponent(new Text { Value = TERMS_ACCEPT, FontSize = 48, Bold = true, Color = UISprites.INK, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });

        root.go.AddComponent(new TermPopup { m_ScrollView = scrollView });
        return root.go.AddComponent(new PopupFx { mObjContent = box.go, mCanvasGroup = group });
    }

    private static GameObject blocker(Scene scene, Transform parent, string name, bool active)
    {
        var panel = child(scene, parent, name);
        panel.rect.Stretch();
        panel.go.AddComponent(new Canvas { SortingOrder = BLOCKER_SORTING_ORDER, OverrideSorting = true });
        panel.go.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        panel.go.SetActive(active);
        return panel.go;
    }

    private static string readTerms()
    {
        string path = Path.Combine(GameRuntime.Folders.Resources, TERMS_TEXT);
        try
        {
            return File.ReadAllText(path).Replace("\r\n", "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameRuntime.Log.Warning("Terms text could not be read: " + TERMS_TEXT + ": " + e.Message);
            return TERMS_MISSING;
        }
    }

    /// <summary>A built-in scene picture, decoded once and kept; null (with a warning) when missing or broken.</summary>
    internal static Sprite? loadPicture(string relativePath) =>
        s_Pictures.load(Path.Combine(GameRuntime.Folders.Resources, relativePath), relativePath,
            "Picture not found: " + relativePath, "Picture does not decode: " + relativePath);
}
