using System.Numerics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;
using Color = Tavlo.Engine.Graphics.Color;

namespace Tavlo.Game;

/// <summary>
/// The layout of the servant detail popup: the class tag and the name, the card picture with the
/// favourite heart beside it, the scrolling description, the profile and AR camera pills, the close
/// pill, and the two favourite confirmations over it all. The card, enlarged, fills the whole box.
/// </summary>
public static class PopupDetailLayout
{
    public const string PROFILE_LABEL = "プロフィール";
    public const string AR_LABEL = "ARカメラ";
    public const string CLOSE_LABEL = "閉じる";
    public const string CONFIRM1_MESSAGE = "このサーヴァントを\nお気に入りに設定しますか？";
    public const string CONFIRM2_MESSAGE = "お気に入りに設定しました。\nマスタープロフィールに表示されます。";
    public const string YES_LABEL = "はい";
    public const string NO_LABEL = "いいえ";
    public const string OK_LABEL = "OK";

    public static readonly Vector2 BOX_SIZE = new(1000, 1800);
    /// <summary>The card's parent: the box less its border.</summary>
    public const float CARD_AREA_INSET = 24;
    public const float CARD_TOP = 236;
    public static readonly Vector2 CARD_SIZE = new(560, 788);
    private const float NAME_TOP = 128;
    private static readonly Vector2 PILL_SIZE = new(420, 128);
    private const float CLOSE_BOTTOM = 56;
    private const float CLOSE_HEIGHT = 128;
    private const float ENLARGED_GAP = 16;
    private const float CONFIRM_HEIGHT = 560;

    public static PopupDetail build(RectTransform parent)
    {
        var popup = parent.Child("PopupDetail").Fill();
        // Hidden before anything is added, so no behaviour of the popup wakes before it is first shown.
        popup.GameObject.SetActive(false);
        popup.Add(new CanvasGroup());
        UIKit.veil(popup);
        var box = popup.Child("Content").Pin(Anchor.Center, BOX_SIZE);
        UIKit.shadowedPanel(box);

        var tag = box.Child("TypeTag").Pin(Anchor.TopLeft, new Vector2(300, 76), new Vector2(50, -46));
        UIKit.panel(tag.Child("Panel").Fill(), dark: true);
        var type = UIKit.label(tag.Child("TextType").Fill(), "", 40, UISprites.GOLD, bold: true);
        var header = new UiColumn(box, top: NAME_TOP, gap: 2, inset: 50);
        var name = UIKit.label(header.Row("TextName", 92), "", 60, UISprites.INK, bold: true);
        name.BestFit = true;
        name.MaxSize = 60;
        name.MinSize = 36;
        header.Row("Rule", MessageBoxMetrics.RULE_SIZE.Y, width: MessageBoxMetrics.RULE_SIZE.X).Add(new Image { Color = UISprites.GOLD, RaycastTarget = false });

        var description = box.Child("ScrollView").Fill(left: 70, right: 70, top: CARD_TOP + CARD_SIZE.Y + 36, bottom: 400);
        description.Add(new Image { Color = Color.Clear });
        var text = descriptionText(description, out var scroll);

        var pills = box.PinRow(Anchor.Bottom, new Vector2(0, 212), 30, ("BtnProfile", PILL_SIZE), ("BtnARCamera", PILL_SIZE));
        var profile = UIKit.pill(pills[0], UISprites.BUTTON_GOLD, PROFILE_LABEL);
        var camera = UIKit.pill(pills[1], UISprites.BUTTON_GOLD, AR_LABEL);
        var close = UIKit.pill(box.Child("BtnClose").Pin(Anchor.Bottom, new Vector2(400, CLOSE_HEIGHT), new Vector2(0, CLOSE_BOTTOM)), UISprites.BUTTON_TEAL, CLOSE_LABEL);

        var favorite = box.Child("BtnFavorite").Pin(Anchor.TopRight, new Vector2(150), new Vector2(-52, -CARD_TOP));
        favorite.Add(new Image { PreserveAspect = true });
        var favoriteButton = favorite.Add(new OTButton { DisabledColor = Color.White });

        // Last in the box, so that enlarged it covers the rest of the popup.
        var area = box.Child("CardArea").Fill(left: CARD_AREA_INSET, right: CARD_AREA_INSET, top: CARD_AREA_INSET, bottom: CARD_AREA_INSET);
        float side = (BOX_SIZE.X - 2 * CARD_AREA_INSET - CARD_SIZE.X) / 2;
        float cardTop = CARD_TOP - CARD_AREA_INSET;
        float cardBottom = BOX_SIZE.Y - 2 * CARD_AREA_INSET - cardTop - CARD_SIZE.Y;
        var card = area.Child("ImagePreview");
        card.AnchorMin = Vector2.Zero;
        card.AnchorMax = Vector2.One;
        card.SetOffsets(new Vector2(side, cardBottom), new Vector2(-side, -cardTop));
        card.Add(new Image { PreserveAspect = true });
        var preview = card.Add(new OTButton { mPressSound = "", PressScale = 1, PressedColor = Color.White });
        var (enlargedMin, enlargedMax) = enlargedOffsets();

        var (confirm1, answers) = confirmPopup(popup, "PopupConfirm1", CONFIRM1_MESSAGE, (YES_LABEL, UISprites.BUTTON_GOLD), (NO_LABEL, UISprites.BUTTON_TEAL));
        var (confirm2, done) = confirmPopup(popup, "PopupConfirm2", CONFIRM2_MESSAGE, (OK_LABEL, UISprites.BUTTON_TEAL));

        popup.Add(new PopupFx { mObjContent = box.GameObject });
        var detail = popup.Add(new PopupDetail
        {
            m_TextType = type,
            m_TextName = name,
            m_TextDescription = text,
            m_ImagePreview = preview,
            m_ScrollView = scroll,
            m_ButtonFavorite = favoriteButton,
            m_FavoriteOn = PictureCache.load(ContentPaths.FAVORITE_ON),
            m_FavoriteOff = PictureCache.load(ContentPaths.FAVORITE_OFF),
            m_PopupConfirm1 = confirm1,
            m_PopupConfirm2 = confirm2,
            m_EnlargedOffsetMin = enlargedMin,
            m_EnlargedOffsetMax = enlargedMax,
            m_CoveredWhenEnlarged = [profile.GameObject, camera.GameObject, favorite.GameObject],
        });
        popup.Add(new DetailPopup { m_ScrollView = scroll });

        preview.OnClick.AddListener(detail.onSelectImage);
        favoriteButton.OnClick.AddListener(detail.onChooseFavorite);
        profile.OnClick.AddListener(detail.onGotoProfile);
        camera.OnClick.AddListener(detail.onARCamera);
        close.PressKeys.Add(Key.Escape);
        close.OnClick.AddListener(detail.onCloseDetail);
        answers[0].OnClick.AddListener(detail.onConfirmAddFavorite);
        answers[1].OnClick.AddListener(detail.onClosePopup);
        done[0].OnClick.AddListener(detail.onClosePopup);
        return detail;
    }

    /// <summary>
    /// The enlarged card in the card area: as large as the card's proportions allow above the close
    /// button, centred there, so the picture and its tap box are one and the close button stays free.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) enlargedOffsets()
    {
        float width = BOX_SIZE.X - 2 * CARD_AREA_INSET;
        float bottom = CLOSE_BOTTOM + CLOSE_HEIGHT + ENLARGED_GAP - CARD_AREA_INSET;
        float height = BOX_SIZE.Y - 2 * CARD_AREA_INSET - bottom;
        float aspect = CARD_SIZE.X / CARD_SIZE.Y;
        var fitted = width / height > aspect ? new Vector2(height * aspect, height) : new Vector2(width, width / aspect);
        var margin = (new Vector2(width, height) - fitted) / 2;
        return (new Vector2(margin.X, bottom + margin.Y), -margin);
    }

    private static Text descriptionText(RectTransform view, out ScrollRect scroll)
    {
        var content = view.Child("Content").PinTop(0, 0);
        content.Add(new VerticalLayoutGroup { ChildControlHeight = true, FitHeightToContent = true, Padding = new UiPadding(4, 4, 4, 16) });
        var text = UIKit.label(content.Child("TextDescription"), "", 40, UISprites.INK, TextAnchor.UpperLeft);
        text.LineSpacing = 1.4f;
        text.RaycastTarget = false;
        scroll = view.Add(new ScrollRect { Content = content });
        return text;
    }

    /// <summary>A confirmation over the detail: a message box without a title, its message and a row of pills, left to right.</summary>
    private static (PopupFx popup, IReadOnlyList<OTButton> pills) confirmPopup(RectTransform parent, string name, string message, params (string caption, string colour)[] pills)
    {
        var popup = parent.Child(name).Fill();
        popup.GameObject.SetActive(false);
        popup.Add(new CanvasGroup());
        var box = MessageBox.build(popup, MessageBoxMetrics.CONFIRM, CONFIRM_HEIGHT, null, "Message",
            [.. pills.Select((pill, i) => new MessageBoxButton("Btn" + i, pill.caption, pill.colour))]);
        var text = box.message(message);
        text.Bold = true;
        text.LineSpacing = 1.4f;
        var fx = popup.Add(new PopupFx { mObjContent = box.Box.GameObject });
        return (fx, box.Buttons);
    }
}
