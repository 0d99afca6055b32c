using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The layout of the scene "MasterProfile". The town behind everything is drawn by the main camera;
/// the profile card by a second camera, the one whose picture is shared, so its picture holds the
/// card alone over a transparent ground. The back and share buttons lie on top, outside the share.
/// </summary>
public static class MasterProfileSceneLayout
{
    public const string TITLE = "マスタープロフィール";
    public const string LEVEL_CAPTION = "レベル";
    public const string FAVORITE_CAPTION = "お気に入り";
    public const string SHARE_LABEL = "シェアする";
    public const string OPEN_FOLDER_LABEL = "フォルダを開く";
    public const string CLOSE_LABEL = "閉じる";
    private const float NOTICE_BODY_HEIGHT = 330;

    private static readonly Vector2 CARD_SIZE = new(920, 1300);
    private static readonly Vector2 FIGURE_SIZE = new(380, 740);
    private static readonly Color CAPTION_BAND = UISprites.NIGHT.WithAlpha(0.72f);
    private static readonly Color VERMILION = Color.ParseHex("#C8432B");
    private static readonly Vector4 BAR_SLICE = new(16, 0, 16, 0);

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);

        var mainCamera = camera(scene, "Main Camera", 0, CameraClearFlags.SolidColor);
        mainCamera.GameObject.Tag = Camera.MainCameraTag;
        var town = cameraCanvas(scene, "BackgroundCanvas", mainCamera);
        UIKit.picture(town.Child("Town").Fill(), picture(ContentPaths.TITLE_PICTURE), preserveAspect: false);
        town.Child("Veil").Fill().Add(new Image { Color = UISprites.NIGHT.WithAlpha(0.55f), RaycastTarget = false });

        var cardCamera = camera(scene, "CardCamera", 1, CameraClearFlags.Depth);
        var card = scene.UiRoot("CardCanvas");
        card.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceCamera, WorldCamera = cardCamera, PlaneDistance = 10 });
        var view = profileCard(card.Child("ProfileCard").Pin(Anchor.Center, CARD_SIZE, new Vector2(0, 10)));

        var buttons = scene.UiRoot("ButtonCanvas");
        buttons.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = 1 });
        var back = UIKit.pill(buttons.Child("BtnBack").Pin(Anchor.TopLeft, new Vector2(250, 112), new Vector2(40, -48)), UISprites.BUTTON_TEAL, UIKit.BACK_LABEL, 44);
        var share = UIKit.pill(buttons.Child("BtnShare").Pin(Anchor.Bottom, new Vector2(560, 132), new Vector2(0, 100)), UISprites.BUTTON_GOLD, SHARE_LABEL, 52);

        var notice = shareNotice(buttons);

        var controller = scene.CreateObject("MasterProfileScene").AddComponent(new MasterProfileScene
        {
            m_ListCam = [cardCamera],
            m_CaptureRect = (RectTransform)view.Transform,
            m_ImageBgr = shareBackground(scene),
            m_ShareNotice = notice,
        });
        back.PressKeys.Add(Key.Escape);
        back.OnClick.AddListener(controller.backToMap);
        share.OnClick.AddListener(controller.shareScreenShot);
    }

    private static MasterProfileView profileCard(RectTransform box)
    {
        UIKit.picture(box.Child("Art").Fill(), picture(ContentPaths.PROFILE_CARD), preserveAspect: false);
        UIKit.label(box.Child("Title").PinTop(48, 72, 160), TITLE, 50, UISprites.PARCHMENT, bold: true);

        // The window of the card art: 44 px in from the sides, 150 px below the top, 780 px high.
        var window = box.Child("Window").PinTop(150, 780, 44);
        var female = UIKit.picture(window.Child("FemaleImg").Pin(Anchor.BottomLeft, FIGURE_SIZE, new Vector2(14, 12)), picture(ContentPaths.FEMALE_FIGURE));
        var male = UIKit.picture(window.Child("MaleImg").Pin(Anchor.BottomLeft, FIGURE_SIZE, new Vector2(14, 12)), picture(ContentPaths.MALE_FIGURE));
        female.GameObject.SetActive(false);
        male.GameObject.SetActive(false);
        // The mascot stands in the favourite's place until the servant's picture is there.
        var servant = UIKit.picture(window.Child("ServantImg").Pin(Anchor.BottomRight, FIGURE_SIZE, new Vector2(-14, 12)), picture(ContentPaths.ENDING_MASCOT));

        var nameBand = window.Child("NameBand").Pin(Anchor.BottomLeft, new Vector2(380, 64), new Vector2(14, 20));
        nameBand.Add(new Image { Color = CAPTION_BAND, RaycastTarget = false });
        var nameCopy = fitting(UIKit.label(nameBand.Child("LbNameCopy").Fill(left: 12, right: 12, top: 0, bottom: 0), "", 36, UISprites.PARCHMENT, bold: true), 28);
        var favoriteBand = window.Child("FavoriteBand").Pin(Anchor.BottomRight, new Vector2(380, 64), new Vector2(-14, 20));
        favoriteBand.Add(new Image { Color = CAPTION_BAND, RaycastTarget = false });
        UIKit.label(favoriteBand.Child("Caption").Fill(left: 12, right: 12, top: 0, bottom: 0), FAVORITE_CAPTION, 36, UISprites.GOLD, bold: true);

        var name = fitting(UIKit.label(box.Child("LbName").PinTop(960, 110, 110), "", 64, UISprites.INK, bold: true), 40);

        var level = box.Child("Level").PinTop(1092, 158, 90);
        UIKit.label(level.Child("Caption").Pin(Anchor.TopLeft, new Vector2(180, 80), new Vector2(40, -6)), LEVEL_CAPTION, 40, UISprites.INK, TextAnchor.MiddleLeft, bold: true);
        var levelNow = UIKit.label(level.Child("LbLevel").Pin(Anchor.TopLeft, new Vector2(160, 84), new Vector2(200, -4)), "", 72, VERMILION, TextAnchor.MiddleRight, bold: true);
        var levelMax = UIKit.label(level.Child("LbLevelMax").Pin(Anchor.TopLeft, new Vector2(160, 84), new Vector2(368, -8)), "", 48, UISprites.INK, TextAnchor.MiddleLeft, bold: true);
        var progress = progressBar(level.Child("ProgressLevel").PinTop(96, 40, 40));

        return box.Add(new MasterProfileView
        {
            m_ServantImg = servant,
            m_MaleImg = male,
            m_FemaleImg = female,
            m_LbName = name,
            m_LbNameCopy = nameCopy,
            m_LbLevel = levelNow,
            m_LbLevelMax = levelMax,
            m_ProgressLevel = progress,
        });
    }

    /// <summary>The notice after a share, over the buttons: the message, and the folder and close pills side by side.</summary>
    private static ShareNotice shareNotice(RectTransform canvas)
    {
        var metrics = MessageBoxMetrics.NOTICE;
        var popup = canvas.Child("ShareNotice").Fill();
        popup.GameObject.SetActive(false);
        popup.Add(new CanvasGroup());
        var box = MessageBox.build(popup, metrics, metrics.BoxHeight(NOTICE_BODY_HEIGHT, withButton: true), ShareNotice.TITLE, "Message",
            [new MessageBoxButton("BtnOpenFolder", OPEN_FOLDER_LABEL, UISprites.BUTTON_TEAL, 44), new MessageBoxButton("BtnClose", CLOSE_LABEL, UISprites.BUTTON_GOLD, 44)]);
        var message = fitting(box.message(""), 28);
        message.LineSpacing = 1.3f;
        var (folder, close) = (box.Buttons[0], box.Buttons[1]);
        popup.Add(new PopupFx { mObjContent = box.Box.GameObject });
        var notice = popup.Add(new ShareNotice { m_Message = message, m_ButtonOpenFolder = folder });
        folder.OnClick.AddListener(notice.onOpenFolder);
        close.OnClick.AddListener(notice.onClose);
        return notice;
    }

    private static ImageProgress progressBar(RectTransform at)
    {
        at.Add(new Image { Sprite = picture(ContentPaths.PROFILE_BAR, BAR_SLICE), Type = ImageType.Sliced, Color = Color.White, RaycastTarget = false });
        var fill = at.Child("Fill").Fill(left: 6, right: 6, top: 8, bottom: 8).Add(new Image
        {
            Sprite = picture(ContentPaths.PROFILE_BAR_FILL),
            Type = ImageType.Filled,
            FillMethod = FillMethod.Horizontal,
            FillAmount = 0,
            RaycastTarget = false,
        });
        return at.Add(new ImageProgress { mContentProgress = fill });
    }

    /// <summary>The share background: a picture element that is never shown, whose picture the share reads.</summary>
    private static Image shareBackground(Scene scene)
    {
        var holder = scene.UiRoot("ShareBackground");
        var image = holder.Add(new Image { Sprite = picture(ContentPaths.SHARE_BACKGROUND), RaycastTarget = false });
        holder.GameObject.SetActive(false);
        return image;
    }

    private static Camera camera(Scene scene, string name, float depth, CameraClearFlags clear)
        => scene.Root(name).Place(new Vector3(0, 0, -10)).Add(new Camera
        {
            Orthographic = true,
            OrthographicSize = 5,
            Depth = depth,
            ClearFlags = clear,
            BackgroundColor = UISprites.NIGHT,
        });

    private static RectTransform cameraCanvas(Scene scene, string name, Camera camera)
    {
        var root = scene.UiRoot(name);
        root.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceCamera, WorldCamera = camera, PlaneDistance = 100 });
        return root;
    }

    /// <summary>A name of up to ten wide characters shrinks to stay on one line, down to <paramref name="smallest"/>.</summary>
    private static Text fitting(Text label, float smallest)
    {
        label.BestFit = true;
        label.MinSize = smallest;
        label.MaxSize = label.FontSize;
        return label;
    }

    private static Sprite? picture(string contentPath, Vector4 border = default) => PictureCache.load(contentPath, border);
}
