using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;
using Tavlo.Engine.Video;

namespace Tavlo.Game;

/// <summary>
/// The layout of the scene "Entry": the town behind everything, then in drawing order the first
/// page set, the name popup and the gender carousel, the second page set, the movie's black overlay
/// and the movie, and the third page set with the practice capture. The first set is shown when the
/// scene opens; its end opens the name popup, the second set's end starts the movie and the third
/// set's end finishes the tutorial.
/// </summary>
public static class EntrySceneLayout
{
    public const string CAPTURE_SOUND = "gm7";
    public const string GENDER_TITLE = "マスターを選んでください";
    public const string GENDER_HINT = "左右にスワイプして選べます";
    public const string NAME_TITLE = "マスター登録";
    public const string NAME_MESSAGE = "あなたの名前を教えてください";
    public const string NAME_PLACEHOLDER = "名前を入力（10文字まで）";
    public const string NAME_NOTE = "絵文字・機種依存文字は使えません";
    public const string CONFIRM_LABEL = "決定";
    public const string GENDER_CONFIRM_LABEL = "この姿で決定";
    public const string TAP_HINT = "タップで次へ ▼";
    public const string GUIDE_NAME = "コリン";
    public static readonly string[] CHARACTER_LABELS = ["女性マスター", "男性マスター"];
    public static readonly string[] CHARACTER_PICTURES = [ContentPaths.FEMALE_FIGURE, ContentPaths.MALE_FIGURE];

    private const float NAME_BOX_HEIGHT = 820;
    private const float PICTURE_WIDTH = 960;
    private const float PICTURE_HEIGHT = 720;
    private const float TEXT_BOX_HEIGHT = 470;
    // The onboarding labels keep the page text's taller lines.
    private const float LINE_SPACING = 1.4f;
    private static readonly Color DIM_INK = UISprites.INK.WithAlpha(0.6f);

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);

        var root = scene.UiRoot("Canvas");
        root.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });

        lazyPicture(root.Child("Background").Fill(), ContentPaths.TITLE_PICTURE, preserveAspect: false);
        root.Child("BackgroundVeil").Fill().Add(new Image { Color = UISprites.NIGHT.WithAlpha(0.7f), RaycastTarget = false });

        var firstSet = pageSet(root, "TutorialPopup_1", TutorialPages.SET_FIRST, genderBackground: false, battleIndex: -1);
        var entry = entryPopup(root);
        var secondSet = pageSet(root, "TutorialPopup_1_2", TutorialPages.SET_AFTER_ENTRY, genderBackground: true, battleIndex: -1);

        var overlay = root.Child("VideoOverlay").Fill();
        overlay.Add(new Image { Color = Color.Black });
        overlay.GameObject.SetActive(false);
        var player = movie(root);

        var thirdSet = pageSet(root, "TutorialPopup_2", TutorialPages.SET_AFTER_MOVIE, genderBackground: true, battleIndex: TutorialView.DEFAULT_BATTLE_INDEX);
        var capture = thirdSet.fx.GameObject.AddComponent(new AudioSource { Clip = AudioManager.loadSound(CAPTURE_SOUND), Loop = false, PlayOnAwake = true });
        capture.Enabled = false;
        thirdSet.view.m_SoundEffect = capture;

        firstSet.view.m_OnEndTutorial.AddListener(() =>
        {
            firstSet.fx.hidePopup();
            entry.m_NamePopup?.showPopup();
        });
        firstSet.fx.GameObject.SetActive(true);

        var controller = scene.CreateObject("EntryScene").AddComponent(new EntryScene
        {
            m_TutorialPopup_1 = firstSet.fx,
            m_TutorialPopup_1_2 = secondSet.fx,
            m_TutorialPopup_2 = thirdSet.fx,
            m_EntryPopup = entry,
            m_MediaPlayer = player,
            m_VideoOverlay = overlay.GameObject,
        });
        secondSet.view.m_OnEndTutorial.AddListener(controller.endTutorial_1_2);
        thirdSet.view.m_OnEndTutorial.AddListener(controller.nextScene);
    }

    /// <summary>A full-screen page set: background, the page picture in a gold frame, the text box, and the view.</summary>
    private static (PopupFx fx, TutorialView view) pageSet(RectTransform parent, string name, string set, bool genderBackground, int battleIndex)
    {
        var popup = parent.Child(name).Fill();
        popup.GameObject.SetActive(false);
        popup.Add(new CanvasGroup());
        if (genderBackground)
        {
            var backdrop = popup.Child("Background").Fill();
            var femaleBackground = backdrop.Child("BgFemale").Fill();
            lazyPicture(femaleBackground, ContentPaths.FEMALE_TUTORIAL_BACKGROUND, preserveAspect: false);
            var maleBackground = backdrop.Child("BgMale").Fill();
            lazyPicture(maleBackground, ContentPaths.MALE_TUTORIAL_BACKGROUND, preserveAspect: false);
            backdrop.Add(new BackgroundTutorial { m_Bg1 = femaleBackground.GameObject, m_Bg2 = maleBackground.GameObject });
        }
        popup.Child("Veil").Fill().Add(new Image { Color = UISprites.NIGHT.WithAlpha(0.35f) });

        var content = popup.Child("Content").Fill();

        var frame = content.Child("PictureFrame").Pin(Anchor.Top, new Vector2(PICTURE_WIDTH + 36, PICTURE_HEIGHT + 36), new Vector2(0, -200));
        UIKit.panel(frame.Child("Panel").Fill(), dark: true);
        var pictures = frame.Child("Pictures").Pin(Anchor.Center, new Vector2(PICTURE_WIDTH, PICTURE_HEIGHT));
        pictures.Add(new RectMask2D());

        var texts = TutorialPages.load(set);
        var female = new List<FadeView?>();
        var other = new List<FadeView?>();
        for (int i = 0; i < texts.Count; i++)
        {
            female.Add(pagePicture(pictures, $"{set}_{i}_f"));
            other.Add(pagePicture(pictures, $"{set}_{i}_m"));
        }

        var box = content.Child("TextBox").Pin(Anchor.Bottom, new Vector2(980, TEXT_BOX_HEIGHT), new Vector2(0, 200));
        UIKit.shadowedPanel(box);
        var guide = box.Child("Guide").Pin(Anchor.TopLeft, new Vector2(300, 84), new Vector2(60, 46));
        var guideSprite = UISprites.button(UISprites.BUTTON_GOLD);
        guide.Add(new Image { Sprite = guideSprite, Type = ImageType.Sliced, Color = UISprites.tint(guideSprite, UISprites.GOLD), RaycastTarget = false });
        label(guide.Child("Label").Fill(), GUIDE_NAME, 40, UISprites.PARCHMENT, bold: true);
        var mask = box.Child("TextMask").Fill(left: 64, right: 64, top: 76, bottom: 84);
        mask.Add(new RectMask2D());
        var text = label(mask.Child("LbContent").Fill(), "", 44, UISprites.INK, TextAnchor.UpperLeft);
        var hide = box.Child("AnchorHide").Pin(Anchor.Bottom, Vector2.Zero, new Vector2(0, -TEXT_BOX_HEIGHT));
        label(box.Child("TapHint").Pin(Anchor.BottomRight, new Vector2(360, 60), new Vector2(-60, 24)).Child("Label").Fill(), TAP_HINT, 32, DIM_INK, TextAnchor.MiddleRight);

        var fx = popup.Add(new PopupFx { mObjContent = content.GameObject });
        var view = content.Add(new TutorialView
        {
            m_LbContent = text,
            m_AnchorHide = hide,
            m_ListContent = [.. texts],
            m_ListImgObj = female,
            m_ListImgObj1 = other,
            m_BattleIndex = battleIndex,
        });
        return (fx, view);
    }

    private static FadeView pagePicture(RectTransform parent, string name)
    {
        var picture = parent.Child(name).Fill();
        picture.GameObject.SetActive(false);
        lazyPicture(picture, ContentPaths.TUTORIAL_FOLDER + name + ".png", preserveAspect: true);
        return picture.Add(new FadeView());
    }

    /// <summary>The name popup and the gender carousel under one entry object.</summary>
    private static EntryPopup entryPopup(RectTransform parent)
    {
        var entry = parent.Child("EntryPopup").Fill();

        var namePopup = entry.Child("NamePopup").Fill();
        namePopup.GameObject.SetActive(false);
        namePopup.Add(new CanvasGroup());
        var shell = MessageBox.build(namePopup, MessageBoxMetrics.NAME, NAME_BOX_HEIGHT, NAME_TITLE, "Body", CONFIRM_LABEL, UISprites.BUTTON_GOLD, "BtnConfirm");
        var box = shell.Box;
        box.AnchoredPosition = new Vector2(0, 80);
        var rows = new UiColumn(shell.Body, gap: 30);
        label(rows.Row("Message", 70, width: 780), NAME_MESSAGE, MessageBoxMetrics.MESSAGE_FONT_SIZE, UISprites.INK);
        var field = rows.Row("TbName", 130, width: 760);
        UIKit.panel(field, dark: true).RaycastTarget = true;
        var placeholder = label(field.Child("Placeholder").Fill(left: 48, right: 48, top: 0, bottom: 0), NAME_PLACEHOLDER, 40, UISprites.PARCHMENT.WithAlpha(0.5f), TextAnchor.MiddleLeft);
        var shown = label(field.Child("Text").Fill(left: 48, right: 48, top: 0, bottom: 0), "", 48, UISprites.PARCHMENT, TextAnchor.MiddleLeft, bold: true);
        shown.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var input = field.Add(new InputField
        {
            TextComponent = shown,
            Placeholder = placeholder,
            CharacterLimit = EntryPopup.NAME_CHARACTER_LIMIT,
            CaretColor = UISprites.GOLD,
            PressScale = 1,
        });
        var note = label(rows.Row("Note", 50, width: 780), NAME_NOTE, 32, DIM_INK);
        var confirm = shell.Button!;
        var nameFx = namePopup.Add(new PopupFx { mObjContent = box.GameObject });

        var (genderObject, carousel, genderConfirm) = genderPopup(entry);
        var popup = entry.Add(new EntryPopup { m_NamePopup = nameFx, m_GenderPopup = carousel, m_TbName = input, m_Gender = genderObject, m_LbNotice = note });
        confirm.OnClick.AddListener(popup.confirmName);
        // Enter in the field is the confirm button, pressed as a tap would press it.
        input.OnSubmit.AddListener(_ => input.Engine.GetSystem<EventSystem>()?.Submit(confirm));
        genderConfirm.OnClick.AddListener(popup.confirmGender);
        return popup;
    }

    private static (GameObject holder, GenderPopup carousel, OTButton confirm) genderPopup(RectTransform parent)
    {
        var holder = parent.Child("Gender").Fill();
        holder.GameObject.SetActive(false);
        holder.Add(new CanvasGroup());
        holder.Child("Backdrop").Fill().Add(new Image { Color = UISprites.NIGHT.WithAlpha(0.94f) });
        lazyPicture(holder.Child("Circle").Pin(Anchor.Center, new Vector2(1000, 1000), new Vector2(0, -300)), ContentPaths.SUMMON_CIRCLE_SSR, preserveAspect: true).Color = new Color(1, 1, 1, 0.55f);

        var header = holder.Child("Header").Pin(Anchor.Top, new Vector2(960, 250), new Vector2(0, -120));
        UIKit.panel(header, dark: true);
        label(header.Child("Title").Pin(Anchor.Top, new Vector2(880, 96), new Vector2(0, -40)).Child("Label").Fill(), GENDER_TITLE, 60, UISprites.GOLD, bold: true);
        label(header.Child("Hint").Pin(Anchor.Bottom, new Vector2(880, 60), new Vector2(0, 40)).Child("Label").Fill(), GENDER_HINT, 36, UISprites.PARCHMENT);

        var characters = holder.Child("Characters").Fill();
        var pictures = new List<GameObject>();
        for (int i = 0; i < CHARACTER_PICTURES.Length; i++)
        {
            var character = characters.Child(i == GenderPopup.FEMALE_INDEX ? "Female" : "Male").Pin(Anchor.Center, new Vector2(600, 1200), new Vector2(0, -60));
            lazyPicture(character, CHARACTER_PICTURES[i], preserveAspect: true);
            var ribbon = character.Child("Ribbon").Pin(Anchor.Bottom, new Vector2(420, 100), new Vector2(0, 40));
            var ribbonSprite = UISprites.button(UISprites.BUTTON_TEAL);
            ribbon.Add(new Image { Sprite = ribbonSprite, Type = ImageType.Sliced, Color = UISprites.tint(ribbonSprite, UISprites.TEAL), RaycastTarget = false });
            label(ribbon.Child("Label").Fill(), CHARACTER_LABELS[i], 44, UISprites.PARCHMENT, bold: true);
            character.GameObject.SetActive(false);
            pictures.Add(character.GameObject);
        }
        // Pictures leave and enter a screen's width to either side; the middle of the two is the screen's centre.
        var left = holder.Child("LeftAnchor").Pin(Anchor.Center, Vector2.Zero, new Vector2(-1080, 0));
        var right = holder.Child("RightAnchor").Pin(Anchor.Center, Vector2.Zero, new Vector2(1080, 0));

        var previous = pill(holder.Child("BtnPrevious").Pin(Anchor.Left, new Vector2(150, 150), new Vector2(110, -60)), UISprites.BUTTON_TEAL, "◀");
        var next = pill(holder.Child("BtnNext").Pin(Anchor.Right, new Vector2(150, 150), new Vector2(-110, -60)), UISprites.BUTTON_TEAL, "▶");
        var confirm = pill(holder.Child("BtnConfirm").Pin(Anchor.Bottom, new Vector2(560, 140), new Vector2(0, 130)), UISprites.BUTTON_GOLD, GENDER_CONFIRM_LABEL);

        var panelTouch = holder.Child("PanelTouchGender").Fill();
        panelTouch.Add(new Image { Color = Color.Clear });
        panelTouch.GameObject.SetActive(false);

        holder.Add(new PopupFx { mObjContent = header.GameObject, m_IsZoom = true });
        var carousel = holder.Add(new GenderPopup { m_ListCharacterImg = pictures, m_LeftAnchor = left, m_RightAnchor = right, m_PanelTouchGender = panelTouch.GameObject });
        previous.PressKeys.Add(Key.Left);
        next.PressKeys.Add(Key.Right);
        previous.OnClick.AddListener(carousel.preCharacter);
        next.OnClick.AddListener(carousel.nextCharacter);
        return (holder.GameObject, carousel, confirm);
    }

    /// <summary>The black-backed movie, scaled into the portrait screen; its sound source plays the movie's track.</summary>
    private static VideoPlayer movie(RectTransform parent)
    {
        var screen = parent.Child("MediaPlayer").Fill();
        screen.GameObject.SetActive(false);
        var picture = screen.Add(new RawImage { Color = Color.White });
        screen.Add(new AudioSource { PlayOnAwake = false, Loop = false, Channel = SoundChannel.Music });
        return screen.Add(new VideoPlayer { Url = ContentPaths.OPENING_MOVIE, TargetImage = picture, PlayOnAwake = true, IsLooping = false });
    }

    /// <summary>A picture read when it is first shown.</summary>
    private static Image lazyPicture(RectTransform at, string path, bool preserveAspect)
    {
        var image = UIKit.picture(at, null, preserveAspect);
        at.Add(new OnboardingPicture { m_Path = path, m_Image = image });
        return image;
    }

    private static Text label(RectTransform at, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = UIKit.label(at, text, size, color, alignment, bold);
        label.LineSpacing = LINE_SPACING;
        return label;
    }

    private static OTButton pill(RectTransform at, string colour, string caption)
    {
        var button = UIKit.pill(at, colour, caption);
        button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.LineSpacing = LINE_SPACING;
        return button;
    }
}
