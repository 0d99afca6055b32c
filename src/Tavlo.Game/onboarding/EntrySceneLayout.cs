using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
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
    public const string MOVIE_FILE = "opening.mp4";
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
    public static readonly string[] CHARACTER_PICTURES = ["_Master/female.png", "_Master/male.png"];

    private const float PICTURE_WIDTH = 960;
    private const float PICTURE_HEIGHT = 720;
    private const float TEXT_BOX_HEIGHT = 470;
    private static readonly Color SHADOW = new(0.04f, 0.05f, 0.12f, 0.45f);
    private static readonly Color DIM_INK = UISprites.INK.WithAlpha(0.6f);

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);

        var canvas = scene.CreateObject("Canvas", transform: new RectTransform());
        canvas.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });
        var root = canvas.Transform;

        var town = stretched(scene, root, "Background");
        addPicture(town, "_Title/title.png", preserveAspect: false);
        stretched(scene, root, "BackgroundVeil").AddComponent(new Image { Color = UISprites.NIGHT.WithAlpha(0.7f), RaycastTarget = false });

        var firstSet = pageSet(scene, root, "TutorialPopup_1", TutorialPages.SET_FIRST, genderBackground: false, battleIndex: -1);
        var entry = entryPopup(scene, root);
        var secondSet = pageSet(scene, root, "TutorialPopup_1_2", TutorialPages.SET_AFTER_ENTRY, genderBackground: true, battleIndex: -1);

        var overlay = stretched(scene, root, "VideoOverlay");
        overlay.AddComponent(new Image { Color = Color.Black });
        overlay.SetActive(false);
        var player = movie(scene, root);

        var thirdSet = pageSet(scene, root, "TutorialPopup_2", TutorialPages.SET_AFTER_MOVIE, genderBackground: true, battleIndex: TutorialView.DEFAULT_BATTLE_INDEX);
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
            m_VideoOverlay = overlay,
        });
        secondSet.view.m_OnEndTutorial.AddListener(controller.endTutorial_1_2);
        thirdSet.view.m_OnEndTutorial.AddListener(controller.nextScene);
    }

    /// <summary>A full-screen page set: background, the page picture in a gold frame, the text box, and the view.</summary>
    private static (PopupFx fx, TutorialView view) pageSet(Scene scene, Transform parent, string name, string set, bool genderBackground, int battleIndex)
    {
        var popup = stretched(scene, parent, name);
        popup.SetActive(false);
        popup.AddComponent(new CanvasGroup());
        if (genderBackground)
        {
            var backdrop = stretched(scene, popup.Transform, "Background");
            var femaleBackground = stretched(scene, backdrop.Transform, "BgFemale");
            addPicture(femaleBackground, "_Tutorial/bg_female.png", preserveAspect: false);
            var maleBackground = stretched(scene, backdrop.Transform, "BgMale");
            addPicture(maleBackground, "_Tutorial/bg_male.png", preserveAspect: false);
            backdrop.AddComponent(new BackgroundTutorial { m_Bg1 = femaleBackground, m_Bg2 = maleBackground });
        }
        stretched(scene, popup.Transform, "Veil").AddComponent(new Image { Color = UISprites.NIGHT.WithAlpha(0.35f) });

        var content = stretched(scene, popup.Transform, "Content");

        var frame = rect(scene, content.Transform, "PictureFrame", new Vector2(0.5f, 1), new Vector2(PICTURE_WIDTH + 36, PICTURE_HEIGHT + 36), new Vector2(0, -200));
        panel(scene, frame.Transform, dark: true);
        var pictures = rect(scene, frame.Transform, "Pictures", new Vector2(0.5f, 0.5f), new Vector2(PICTURE_WIDTH, PICTURE_HEIGHT), Vector2.Zero);
        pictures.AddComponent(new RectMask2D());

        var texts = TutorialPages.load(set);
        var female = new List<FadeView?>();
        var other = new List<FadeView?>();
        for (int i = 0; i < texts.Count; i++)
        {
            female.Add(pagePicture(scene, pictures.Transform, $"{set}_{i}_f"));
            other.Add(pagePicture(scene, pictures.Transform, $"{set}_{i}_m"));
        }

        var box = rect(scene, content.Transform, "TextBox", new Vector2(0.5f, 0), new Vector2(980, TEXT_BOX_HEIGHT), new Vector2(0, 200));
        shadowedPanel(scene, box.Transform);
        var guide = rect(scene, box.Transform, "Guide", new Vector2(0, 1), new Vector2(300, 84), new Vector2(60, 46));
        guide.AddComponent(new Image { Sprite = UISprites.button(UISprites.BUTTON_GOLD), Type = ImageType.Sliced, Color = UISprites.button(UISprites.BUTTON_GOLD) is null ? UISprites.GOLD : Color.White, RaycastTarget = false });
        label(scene, guide.Transform, "Label", GUIDE_NAME, 40, UISprites.PARCHMENT, TextAnchor.MiddleCenter, bold: true);
        var mask = stretched(scene, box.Transform, "TextMask", 64, 84, 64, 76);
        mask.AddComponent(new RectMask2D());
        var textObject = stretched(scene, mask.Transform, "LbContent");
        var text = textObject.AddComponent(new Text { FontSize = 44, LineSpacing = 1.4f, Color = UISprites.INK, Alignment = TextAnchor.UpperLeft, RaycastTarget = false });
        var hide = rect(scene, box.Transform, "AnchorHide", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, -TEXT_BOX_HEIGHT));
        var hint = rect(scene, box.Transform, "TapHint", new Vector2(1, 0), new Vector2(360, 60), new Vector2(-60, 24));
        label(scene, hint.Transform, "Label", TAP_HINT, 32, DIM_INK, TextAnchor.MiddleRight, bold: false);

        var fx = popup.AddComponent(new PopupFx { mObjContent = content });
        var view = content.AddComponent(new TutorialView
        {
            m_LbContent = text,
            m_AnchorHide = hide.Transform,
            m_ListContent = [.. texts],
            m_ListImgObj = female,
            m_ListImgObj1 = other,
            m_BattleIndex = battleIndex,
        });
        return (fx, view);
    }

    private static FadeView pagePicture(Scene scene, Transform parent, string name)
    {
        var picture = stretched(scene, parent, name);
        picture.SetActive(false);
        addPicture(picture, "_Tutorial/" + name + ".png", preserveAspect: true);
        return picture.AddComponent(new FadeView());
    }

    /// <summary>The name popup and the gender carousel under one entry object.</summary>
    private static EntryPopup entryPopup(Scene scene, Transform parent)
    {
        var entry = stretched(scene, parent, "EntryPopup");

        var namePopup = stretched(scene, entry.Transform, "NamePopup");
        namePopup.SetActive(false);
        namePopup.AddComponent(new CanvasGroup());
        var veil = stretched(scene, namePopup.Transform, "Veil");
        veil.AddComponent(new Image { Sprite = UISprites.veil(), Color = UISprites.veil() is null ? UISprites.VEIL_COLOR : Color.White });
        var box = rect(scene, namePopup.Transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(920, 820), new Vector2(0, 80));
        shadowedPanel(scene, box.Transform);
        var title = rect(scene, box.Transform, "Title", new Vector2(0.5f, 1), new Vector2(780, 96), new Vector2(0, -70));
        label(scene, title.Transform, "Label", NAME_TITLE, 64, UISprites.INK, TextAnchor.MiddleCenter, bold: true);
        rect(scene, box.Transform, "Rule", new Vector2(0.5f, 1), new Vector2(560, 4), new Vector2(0, -184)).AddComponent(new Image { Color = UISprites.GOLD, RaycastTarget = false });
        var message = rect(scene, box.Transform, "Message", new Vector2(0.5f, 1), new Vector2(780, 70), new Vector2(0, -215));
        label(scene, message.Transform, "Label", NAME_MESSAGE, 44, UISprites.INK, TextAnchor.MiddleCenter, bold: false);

        var field = rect(scene, box.Transform, "TbName", new Vector2(0.5f, 1), new Vector2(760, 130), new Vector2(0, -320));
        field.AddComponent(new Image { Sprite = UISprites.panel(dark: true), Type = ImageType.Sliced, Color = UISprites.panel(dark: true) is null ? UISprites.NIGHT : Color.White });
        var placeholder = label(scene, stretched(scene, field.Transform, "Placeholder", 48, 0, 48, 0).Transform, null, NAME_PLACEHOLDER, 40, UISprites.PARCHMENT.WithAlpha(0.5f), TextAnchor.MiddleLeft, bold: false);
        var shown = label(scene, stretched(scene, field.Transform, "Text", 48, 0, 48, 0).Transform, null, "", 48, UISprites.PARCHMENT, TextAnchor.MiddleLeft, bold: true);
        shown.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var input = field.AddComponent(new InputField
        {
            TextComponent = shown,
            Placeholder = placeholder,
            CharacterLimit = EntryPopup.NAME_CHARACTER_LIMIT,
            CaretColor = UISprites.GOLD,
            PressScale = 1,
        });
        var note = rect(scene, box.Transform, "Note", new Vector2(0.5f, 1), new Vector2(780, 50), new Vector2(0, -475));
        label(scene, note.Transform, "Label", NAME_NOTE, 32, DIM_INK, TextAnchor.MiddleCenter, bold: false);
        var confirm = pillButton(scene, box.Transform, "BtnConfirm", CONFIRM_LABEL, UISprites.BUTTON_GOLD, new Vector2(0.5f, 0), new Vector2(400, 128), new Vector2(0, 80));
        var nameFx = namePopup.AddComponent(new PopupFx { mObjContent = box });

        var (genderObject, carousel) = genderPopup(scene, entry.Transform);
        var popup = entry.AddComponent(new EntryPopup { m_NamePopup = nameFx, m_GenderPopup = carousel, m_TbName = input, m_Gender = genderObject });
        confirm.OnClick.AddListener(popup.confirmName);
        genderObject.Transform.Find("BtnConfirm")!.GameObject.GetComponent<OTButton>()!.OnClick.AddListener(popup.confirmGender);
        return popup;
    }

    private static (GameObject holder, GenderPopup carousel) genderPopup(Scene scene, Transform parent)
    {
        var holder = stretched(scene, parent, "Gender");
        holder.SetActive(false);
        holder.AddComponent(new CanvasGroup());
        stretched(scene, holder.Transform, "Backdrop").AddComponent(new Image { Color = UISprites.NIGHT.WithAlpha(0.94f) });
        var circle = rect(scene, holder.Transform, "Circle", new Vector2(0.5f, 0.5f), new Vector2(1000, 1000), new Vector2(0, -300));
        addPicture(circle, "_Map/circle_SSR.png", preserveAspect: true).Color = new Color(1, 1, 1, 0.55f);

        var header = rect(scene, holder.Transform, "Header", new Vector2(0.5f, 1), new Vector2(960, 250), new Vector2(0, -120));
        header.AddComponent(new Image { Sprite = UISprites.panel(dark: true), Type = ImageType.Sliced, Color = UISprites.panel(dark: true) is null ? UISprites.NIGHT : Color.White, RaycastTarget = false });
        label(scene, rect(scene, header.Transform, "Title", new Vector2(0.5f, 1), new Vector2(880, 96), new Vector2(0, -40)).Transform, "Label", GENDER_TITLE, 60, UISprites.GOLD, TextAnchor.MiddleCenter, bold: true);
        label(scene, rect(scene, header.Transform, "Hint", new Vector2(0.5f, 0), new Vector2(880, 60), new Vector2(0, 40)).Transform, "Label", GENDER_HINT, 36, UISprites.PARCHMENT, TextAnchor.MiddleCenter, bold: false);

        var characters = stretched(scene, holder.Transform, "Characters");
        var pictures = new List<GameObject>();
        for (int i = 0; i < CHARACTER_PICTURES.Length; i++)
        {
            var character = rect(scene, characters.Transform, i == GenderPopup.FEMALE_INDEX ? "Female" : "Male", new Vector2(0.5f, 0.5f), new Vector2(600, 1200), new Vector2(0, -60));
            addPicture(character, CHARACTER_PICTURES[i], preserveAspect: true).RaycastTarget = false;
            var ribbon = rect(scene, character.Transform, "Ribbon", new Vector2(0.5f, 0), new Vector2(420, 100), new Vector2(0, 40));
            ribbon.AddComponent(new Image { Sprite = UISprites.button(UISprites.BUTTON_TEAL), Type = ImageType.Sliced, Color = UISprites.button(UISprites.BUTTON_TEAL) is null ? UISprites.TEAL : Color.White, RaycastTarget = false });
            label(scene, ribbon.Transform, "Label", CHARACTER_LABELS[i], 44, UISprites.PARCHMENT, TextAnchor.MiddleCenter, bold: true);
            character.SetActive(false);
            pictures.Add(character);
        }
        // Pictures leave and enter a screen's width to either side; the middle of the two is the screen's centre.
        var left = rect(scene, holder.Transform, "LeftAnchor", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-1080, 0));
        var right = rect(scene, holder.Transform, "RightAnchor", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 0));

        var previous = pillButton(scene, holder.Transform, "BtnPrevious", "◀", UISprites.BUTTON_TEAL, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(110, -60));
        var next = pillButton(scene, holder.Transform, "BtnNext", "▶", UISprites.BUTTON_TEAL, new Vector2(1, 0.5f), new Vector2(150, 150), new Vector2(-110, -60));
        pillButton(scene, holder.Transform, "BtnConfirm", GENDER_CONFIRM_LABEL, UISprites.BUTTON_GOLD, new Vector2(0.5f, 0), new Vector2(560, 140), new Vector2(0, 130));

        var panelTouch = stretched(scene, holder.Transform, "PanelTouchGender");
        panelTouch.AddComponent(new Image { Color = Color.Clear });
        panelTouch.SetActive(false);

        holder.AddComponent(new PopupFx { mObjContent = header, m_IsZoom = true });
        var carousel = holder.AddComponent(new GenderPopup { m_ListCharacterImg = pictures, m_LeftAnchor = left.Transform, m_RightAnchor = right.Transform, m_PanelTouchGender = panelTouch });
        previous.OnClick.AddListener(carousel.preCharacter);
        next.OnClick.AddListener(carousel.nextCharacter);
        return (holder, carousel);
    }

    /// <summary>The black-backed movie, scaled into the portrait screen; its sound source plays the movie's track.</summary>
    private static VideoPlayer movie(Scene scene, Transform parent)
    {
        var screen = stretched(scene, parent, "MediaPlayer");
        screen.SetActive(false);
        var picture = screen.AddComponent(new RawImage { Color = Color.White });
        screen.AddComponent(new AudioSource { PlayOnAwake = false, Loop = false });
        return screen.AddComponent(new VideoPlayer { Url = MOVIE_FILE, TargetImage = picture, PlayOnAwake = true, IsLooping = false });
    }

    private static OTButton pillButton(Scene scene, Transform parent, string name, string text, string colour, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = rect(scene, parent, name, anchor, size, position);
        var sprite = UISprites.button(colour);
        go.AddComponent(new Image { Sprite = sprite, Type = ImageType.Sliced, Color = sprite is null ? (colour == UISprites.BUTTON_TEAL ? UISprites.TEAL : UISprites.GOLD) : Color.White });
        var button = go.AddComponent(new OTButton { PressedSprite = UISprites.button(colour, pressed: true), PressedColor = Color.White });
        // Ink on the gold pill, parchment on the teal one.
        label(scene, go.Transform, "Label", text, 48, colour == UISprites.BUTTON_GOLD ? UISprites.INK : UISprites.PARCHMENT, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    private static void shadowedPanel(Scene scene, Transform parent)
    {
        var shadow = stretched(scene, parent, "Shadow", -10, -22, -10, 2);
        shadow.AddComponent(new Image { Sprite = UISprites.panel(), Type = ImageType.Sliced, Color = SHADOW, RaycastTarget = false });
        panel(scene, parent, dark: false);
    }

    private static void panel(Scene scene, Transform parent, bool dark)
    {
        var sprite = UISprites.panel(dark);
        stretched(scene, parent, "Panel").AddComponent(new Image { Sprite = sprite, Type = ImageType.Sliced, Color = sprite is null ? (dark ? UISprites.NIGHT : UISprites.PARCHMENT) : Color.White, RaycastTarget = false });
    }

    private static Image addPicture(GameObject go, string path, bool preserveAspect)
    {
        var image = go.AddComponent(new Image { PreserveAspect = preserveAspect, RaycastTarget = false });
        go.AddComponent(new OnboardingPicture { m_Path = path, m_Image = image });
        return image;
    }

    private static Text label(Scene scene, Transform parent, string? name, string text, float size, Color color, TextAnchor alignment, bool bold)
    {
        var target = name is null ? parent.GameObject : stretched(scene, parent, name);
        return target.AddComponent(new Text { Value = text, FontSize = size, Color = color, Bold = bold, Alignment = alignment, LineSpacing = 1.4f, RaycastTarget = false });
    }

    private static GameObject stretched(Scene scene, Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = new RectTransform();
        var go = scene.CreateObject(name, parent, rt);
        rt.Stretch(left, bottom, right, top);
        return go;
    }

    /// <summary>A fixed-size rectangle anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    private static GameObject rect(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = new RectTransform();
        var go = scene.CreateObject(name, parent, rt);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }
}
