using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Input;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;
using Color = Tavlo.Engine.Graphics.Color;

namespace Tavlo.Game;

/// <summary>
/// The layout of the scene "ListServant": the dusk backdrop, the header with the counter, the
/// scroll list (the secret row, then the row template that the list copies), the back and profile
/// pills, and over everything the detail, level-up and secret announcement popups.
/// </summary>
public static class ListServantSceneLayout
{
    public const string TITLE = "サーヴァント一覧";
    public const string COUNT_CAPTION = "所持数";
    public const string SECRET_CAPTION = "シークレットサーヴァント";
    public const string BACK_LABEL = "マップへ";
    public const string PROFILE_LABEL = "プロフィール";
    public const string UNLOCK_TITLE = "シークレット解放！";
    public const string UNLOCK_MESSAGE = "シークレットサーヴァントが解放されました。\n一覧のいちばん上で光っている枠を\nタップして仲間にしましょう。";
    public const string OK_LABEL = "OK";
    /// <summary>Three lines of the unlock message at the box's font and line spacing.</summary>
    private const float UNLOCK_MESSAGE_HEIGHT = 200;
    public const string LEVEL_UP_SOUND = "se_levelup";

    public const float ICON_SIZE = 172;
    public const float ICON_GAP = 20;
    public const float ROW_HEIGHT = 200;
    public const float SECRET_ROW_HEIGHT = 390;
    public const float SECRET_BUTTON_SIZE = 220;

    private static readonly Color DIM_PARCHMENT = UISprites.PARCHMENT.WithAlpha(0.75f);
    private static readonly Color SECRET_OUTLINE = Color.ParseHex("#5A2E9E");

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);
        var root = scene.UiRoot("Canvas");
        root.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });
        var background = PictureCache.load(ContentPaths.COLLECTION_BACKGROUND);
        root.Child("Background").Fill().Add(new Image { Sprite = background, Color = UISprites.tint(background, UISprites.NIGHT), RaycastTarget = false });

        var header = root.Child("Header").PinTop(40, 190, 30);
        UIKit.panel(header.Child("Panel").Fill(), dark: true);
        UIKit.label(header.Child("Title").Fill(left: 50, right: 400, top: 0, bottom: 0), TITLE, 60, UISprites.GOLD, TextAnchor.MiddleLeft, bold: true);
        UIKit.label(header.Child("CountCaption").Pin(Anchor.TopRight, new Vector2(320, 50), new Vector2(-50, -26)), COUNT_CAPTION, 32, DIM_PARCHMENT, TextAnchor.MiddleRight);
        var counter = UIKit.label(header.Child("TextServantCount").Pin(Anchor.BottomRight, new Vector2(360, 100), new Vector2(-50, 18)), "0" + ListServantScene.TOTAL_TEXT, 72, UISprites.PARCHMENT, TextAnchor.MiddleRight, bold: true);

        var list = root.Child("List").Fill(left: 30, right: 30, top: 250, bottom: 200);
        UIKit.shadowedPanel(list);
        var viewport = list.Child("ScrollView").Fill(left: 24, right: 24, top: 24, bottom: 24);
        viewport.Add(new Image { Color = Color.Clear });
        var content = viewport.Child("Content").PinTop(0, 0);
        content.Add(new VerticalLayoutGroup { FitHeightToContent = true, Spacing = 16, Padding = new UiPadding(16, 16, 20, 24) });
        var scroll = viewport.Add(new ScrollRect { Content = content });

        var secretRow = buildSecretRow(content);
        var template = new Template("ServantCell", (_, parent) => buildRow((RectTransform)parent!).GameObject);
        var rowTemplate = buildRow(content);

        var back = UIKit.pill(root.Child("BtnBack").Pin(Anchor.BottomLeft, new Vector2(440, 128), new Vector2(40, 40)), UISprites.BUTTON_TEAL, BACK_LABEL);
        var profile = UIKit.pill(root.Child("BtnProfile").Pin(Anchor.BottomRight, new Vector2(440, 128), new Vector2(-40, 40)), UISprites.BUTTON_GOLD, PROFILE_LABEL);

        var detail = PopupDetailLayout.build(root);
        var levelUp = PopupLevelUpLayout.build(root);
        var unlock = buildUnlockPopup(root);

        var controller = scene.CreateObject("ListServantScene").AddComponent(new ListServantScene
        {
            m_TextServantCount = counter,
            m_ScrollRect = scroll,
            m_Content = content,
            m_CellSecret = secretRow,
            m_CellNormal = rowTemplate,
            m_CellTemplate = template,
            m_PopupDetail = detail,
            m_LevelUp = levelUp,
            m_PopupUnlockSecret = unlock,
        });
        var sound = controller.GameObject.AddComponent(new AudioSource { Clip = AudioManager.loadSound(LEVEL_UP_SOUND), Loop = false, PlayOnAwake = true });
        sound.Enabled = false;
        controller.m_SoundSE = sound;
        back.PressKeys.Add(Key.Escape);
        back.OnClick.AddListener(controller.backToMap);
        profile.OnClick.AddListener(controller.gotoMasterProfile);
    }

    /// <summary>A row of five icon buttons, each with the place label the row takes away.</summary>
    private static ServantCell buildRow(RectTransform parent)
    {
        var row = parent.Child("ServantCell");
        row.SetSize(0, ROW_HEIGHT);
        var buttons = new List<OTButton>();
        for (int i = 0; i < ListServantScene.SERVANTS_PER_ROW; i++)
        {
            var at = row.Child("Btn" + i).Pin(Anchor.Left, new Vector2(ICON_SIZE), new Vector2(i * (ICON_SIZE + ICON_GAP), 0));
            at.Add(new Image { PreserveAspect = true });
            // Empty icons are drawn greyed already; a disabled tint on top would only muddy them.
            buttons.Add(at.Add(new OTButton { DisabledColor = Color.White }));
            UIKit.label(at.Child("Label").Fill(), "?", 48, UISprites.INK, bold: true);
        }
        return row.Add(new ServantCell { m_Buttons = buttons });
    }

    /// <summary>The secret row: a caption and one button per secret, each with its glow, its unlock count and an outline on the count.</summary>
    private static ServantCellSecret buildSecretRow(RectTransform parent)
    {
        var row = parent.Child("ServantCellSecret");
        row.SetSize(0, SECRET_ROW_HEIGHT);
        UIKit.panel(row.Child("Panel").Fill(), dark: true);
        UIKit.label(row.Child("Caption").PinTop(18, 56), SECRET_CAPTION, 40, UISprites.GOLD, bold: true);
        var buttons = new List<OTButton>();
        int i = 0;
        foreach (var (_, needed) in ServantModel.SecretDictionary)
        {
            var at = row.Child("BtnSecret" + i).Pin(Anchor.Center, new Vector2(SECRET_BUTTON_SIZE), new Vector2((i - 1) * 290, 6));
            at.Add(new Image { PreserveAspect = true });
            buttons.Add(at.Add(new OTButton { DisabledColor = Color.White }));
            var glow = at.Child("Glow").Pin(Anchor.Center, new Vector2(SECRET_BUTTON_SIZE * 1.45f));
            UIKit.picture(glow, PictureCache.load(ContentPaths.SECRET_GLOW));
            glow.GameObject.SetActive(false);
            var count = UIKit.label(at.Child("Count").Pin(Anchor.Bottom, new Vector2(280, 50), new Vector2(0, -62)), needed + "体で解放", 32, UISprites.PARCHMENT, bold: true);
            count.RaycastTarget = false;
            count.GameObject.AddComponent(new Outline { EffectColor = SECRET_OUTLINE, EffectDistance = new Vector2(2, -2), Enabled = false });
            i++;
        }
        return row.Add(new ServantCellSecret
        {
            m_Buttons = buttons,
            m_SpriteLock = PictureCache.load(ContentPaths.SECRET_LOCK),
            m_SpriteUnlock = PictureCache.load(ContentPaths.SECRET_UNLOCK),
        });
    }

    private static PopupFx buildUnlockPopup(RectTransform parent)
    {
        var popup = parent.Child("PopupUnlockSecret").Fill();
        // Hidden before anything is added, so no behaviour of the popup wakes before it is first shown.
        popup.GameObject.SetActive(false);
        popup.Add(new CanvasGroup());
        var metrics = MessageBoxMetrics.INFO;
        var box = MessageBox.build(popup, metrics, metrics.BoxHeight(UNLOCK_MESSAGE_HEIGHT, withButton: true), UNLOCK_TITLE, "Message", OK_LABEL);
        box.message(UNLOCK_MESSAGE).LineSpacing = 1.4f;
        var fx = popup.Add(new PopupFx { mObjContent = box.Box.GameObject });
        box.Button!.PressKeys.Add(Key.Escape);
        box.Button.OnClick.AddListener(fx.hidePopup);
        return fx;
    }
}
