using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The title scene: the title picture under a full-screen tap area with a pulsing call to tap,
/// the terms-of-use popup (parchment panel, scrolling terms, a gold accept button), the event-state
/// blocker and the early blocker, the settings behind a gear, and above all the question Esc asks: quit the game? The event-ending controller is created here first, so it
/// has read the flags before the title initialises the models.
/// </summary>
public static class StartSceneLayout
{
    public const string TAP_CAPTION = "画面をタップしてください";
    public const string TERMS_TITLE = "利用規約";
    public const string TERMS_ACCEPT = "同意する";
    public const string TERMS_MISSING = "利用規約を読み込めませんでした。\nアプリケーションを再起動してください。";
    public const string TOUCH_SCREEN_SOUND = "se_popup_open";
    public const string CONFIRM_SOUND = "sfx_press";
    public const int TERMS_SORTING_ORDER = 20;
    public const int BLOCKER_SORTING_ORDER = 40;
    /// <summary>Above the event's blocker: the settings open while the event state is checked or the event keeps the title blocked.</summary>
    public const int GEAR_SORTING_ORDER = 45;
    /// <summary>
    /// Above the gear: until the title is ready nothing takes a press, so the first key waits for
    /// the title's own tap instead of ringing the gear.
    /// </summary>
    public const int EARLY_BLOCKER_SORTING_ORDER = 50;
    public const string QUIT_TITLE = "ゲームの終了";
    public const string QUIT_MESSAGE = "ゲームを終了しますか？";
    public const string QUIT_CONFIRM = "終了する";
    public const string QUIT_CANCEL = "キャンセル";
    /// <summary>Above the blockers: the way out stays open while the event keeps the title blocked.</summary>
    public const int QUIT_SORTING_ORDER = 60;

    private const float BOX_HEIGHT = 1500;
    private static readonly Color CAPTION_BAND = new(0.118f, 0.137f, 0.278f, 0.55f);

    /// <summary>Starts reading the title's picture and sounds on workers, so the title's first frame does not wait for them.</summary>
    public static void preload(string resourcesFolder)
    {
        PictureCache.preload(resourcesFolder, ContentPaths.TITLE_PICTURE);
        // Names the same sounds that build and StartScene.OnEnable load, since the cache is keyed
        // by folder and name. A sound not yet stored when it is asked for is read on the spot by
        // loadSound.
        AudioManager.preloadSounds(resourcesFolder, TOUCH_SCREEN_SOUND, CONFIRM_SOUND, StartScene.MUSIC);
    }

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

        var canvas = scene.UiRoot("Canvas");
        canvas.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });

        var picture = PictureCache.load(ContentPaths.TITLE_PICTURE);
        UIKit.picture(canvas.Child("Title").Fill(), picture, preserveAspect: false).Color = UISprites.tint(picture, UISprites.NIGHT);

        var touch = canvas.Child("BtnTouchScreen").Fill();
        touch.Add(new Image { Color = Color.Clear });
        touch.Add(new Button { PressScale = 1, PressedColor = Color.Clear, NormalColor = Color.Clear, FocusFirst = true }).OnClick.AddListener(controller.touchScreen);

        addTapCaption(canvas);

        controller.m_TermPopup = buildTermPopup(canvas, controller);
        controller.m_PanelPreventTouch = blocker(canvas, "PanelPreventTouch", active: false, BLOCKER_SORTING_ORDER);
        controller.m_PanelTouch = blocker(canvas, "PanelTouch", active: true, EARLY_BLOCKER_SORTING_ORDER);
        SettingsPopupLayout.gear(canvas, SettingsPopupLayout.build(canvas), GEAR_SORTING_ORDER);
        controller.m_QuitPopup = buildQuitPopup(canvas, controller);
    }

    /// <summary>The question Esc asks on the title: quit (gold) or stay (teal, also Esc).</summary>
    private static PopupFx buildQuitPopup(RectTransform parent, StartScene controller)
    {
        var root = parent.Child("QuitPopup").Fill();
        root.GameObject.SetActive(false);
        root.Add(new Canvas { SortingOrder = QUIT_SORTING_ORDER, OverrideSorting = true });
        var group = root.Add(new CanvasGroup());
        var metrics = MessageBoxMetrics.INFO;
        var box = MessageBox.build(root, metrics, metrics.BoxHeight(160, withButton: true), QUIT_TITLE, "Message", QUIT_CONFIRM, UISprites.BUTTON_GOLD, "BtnQuit");
        box.message(QUIT_MESSAGE);
        var quit = box.Button!;
        var side = new Vector2(metrics.ButtonSize.X / 2 + 20, 0);
        ((RectTransform)quit.Transform).AnchoredPosition -= side;
        var stay = UIKit.pill(box.Box.Child("BtnCancel").Pin(Anchor.Bottom, metrics.ButtonSize, new Vector2(0, metrics.ButtonBottom) + side), UISprites.BUTTON_TEAL, QUIT_CANCEL);
        stay.PressKeys.Add(Key.Escape);
        var fx = root.Add(new PopupFx { mObjContent = box.Box.GameObject, mCanvasGroup = group });
        quit.OnClick.AddListener(controller.quitGame);
        stay.OnClick.AddListener(fx.hidePopup);
        return fx;
    }

    private static void addTapCaption(RectTransform parent)
    {
        var band = parent.Child("TapCaption").PinBottom(300, 120);
        band.Add(new Image { Color = CAPTION_BAND, RaycastTarget = false });
        // The caption lies over the tap area, so neither its image nor its group may catch the tap
        // meant for the button below.
        var group = band.Add(new CanvasGroup { BlocksRaycasts = false });
        UIKit.label(band.Child("Label").Fill(), TAP_CAPTION, 52, UISprites.PARCHMENT, bold: true);
        pulse(band.GameObject, group, fadingOut: true);
    }

    // The call to tap breathes between full and a third of its opacity.
    private static void pulse(GameObject owner, CanvasGroup group, bool fadingOut)
    {
        float from = fadingOut ? 1f : 0.35f;
        float to = fadingOut ? 0.35f : 1f;
        // Each run lasts 0.9 s and starts the opposite one when it completes: 1 to 0.35, then 0.35
        // to 1, so a full breath takes 1.8 s.
        Tween.Value(owner, from, to, 0.9f, alpha => group.Alpha = alpha)
            .WithEase(Ease.InOutQuart)
            .OnComplete(() => pulse(owner, group, !fadingOut));
    }

    private static PopupFx buildTermPopup(RectTransform parent, StartScene controller)
    {
        var root = parent.Child("TermPopup").Fill();
        root.Add(new Canvas { SortingOrder = TERMS_SORTING_ORDER, OverrideSorting = true });
        var group = root.Add(new CanvasGroup());

        var box = MessageBox.build(root, MessageBoxMetrics.TERMS, BOX_HEIGHT, TERMS_TITLE, "ScrollView", TERMS_ACCEPT, UISprites.BUTTON_GOLD, "BtnAccept");
        var scroll = box.Body;
        scroll.Add(new Image { Color = Color.Clear });
        var content = scroll.Child("Content").PinTop(0, 0);
        content.Add(new VerticalLayoutGroup { ChildControlHeight = true, FitHeightToContent = true, Padding = new UiPadding(8, 8, 8, 24) });
        UIKit.label(content.Child("Text"), readTerms(), 36, UISprites.INK, TextAnchor.UpperLeft).LineSpacing = 1.4f;
        var scrollView = scroll.Add(new ScrollRect { Content = content });

        // The accept sound is the title's own confirm sound: no press sound on top of it.
        box.Button!.mPressSound = "";
        box.Button.FocusFirst = true;
        box.Button.OnClick.AddListener(controller.termConfirm);

        root.Add(new TermPopup { m_ScrollView = scrollView });
        return root.Add(new PopupFx { mObjContent = box.Box.GameObject, mCanvasGroup = group });
    }

    private static GameObject blocker(RectTransform parent, string name, bool active, int sortingOrder)
    {
        var panel = parent.Child(name).Fill();
        panel.Add(new Canvas { SortingOrder = sortingOrder, OverrideSorting = true });
        panel.Add(new Image { Color = Color.Clear, RaycastTarget = true });
        panel.GameObject.SetActive(active);
        return panel.GameObject;
    }

    /// <summary>
    /// A missing file or folder raises a kind of IOException, so it ends in the logged warning and
    /// the fallback text; other exception types pass through and would stop build.
    /// </summary>
    private static string readTerms()
    {
        string path = Path.Combine(GameRuntime.Folders.Resources, ContentPaths.TERMS_TEXT);
        try
        {
            return File.ReadAllText(path).Replace("\r\n", "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameRuntime.Log.Warning("Terms text could not be read: " + ContentPaths.TERMS_TEXT + ": " + e.Message);
            return TERMS_MISSING;
        }
    }
}
