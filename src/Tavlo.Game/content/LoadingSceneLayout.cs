using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The loading scene: the title picture under a deep veil, the ending character hopping gently
/// above the animated caption, and the download group (a gold bar in a dark frame, the percentage
/// and a line saying what is happening) that shows only while archives are downloaded.
/// </summary>
public static class LoadingSceneLayout
{
    public const string DOWNLOAD_NOTICE = "データをダウンロードしています";

    private const float BAR_WIDTH = 840;
    private const float BAR_HEIGHT = 64;
    private const float BAR_INSET = 10;
    private static readonly Color BACKDROP = new(0.118f, 0.137f, 0.278f, 0.78f);
    private static readonly Color TRACK = new(0.06f, 0.07f, 0.16f, 1f);

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);

        var canvas = scene.UiRoot("Canvas");
        canvas.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });

        var picture = PictureCache.load(ContentPaths.TITLE_PICTURE);
        UIKit.picture(canvas.Child("Background").Fill(), picture, preserveAspect: false).Color = UISprites.tint(picture, UISprites.NIGHT);
        canvas.Child("Veil").Fill().Add(new Image { Color = BACKDROP, RaycastTarget = true });

        if (PictureCache.load(ContentPaths.ENDING_MASCOT) is { } mascotSprite)
        {
            var mascot = canvas.Child("Mascot").Pin(Anchor.Center, new Vector2(320, 320), new Vector2(0, 260));
            UIKit.picture(mascot, mascotSprite);
            hop(mascot.GameObject, mascot, up: true);
        }

        // Left-aligned in a box centred on the word, so the dots grow without moving it.
        var caption = canvas.Child("Caption").Pin(Anchor.Center, new Vector2(600, 100), new Vector2(95, 20));
        var captionLabel = UIKit.label(caption, LoadingAnimation.CAPTION, 64, UISprites.GOLD, TextAnchor.MiddleLeft, bold: true);
        captionLabel.HorizontalOverflow = HorizontalWrapMode.Overflow;
        caption.Add(new LoadingAnimation { mLbText = captionLabel });

        var group = canvas.Child("DownloadGroup").Pin(Anchor.Bottom, new Vector2(BAR_WIDTH, 300), new Vector2(0, 360));
        UIKit.label(group.Child("Notice").PinTop(0, 64), DOWNLOAD_NOTICE, 40, UISprites.PARCHMENT);

        var frame = group.Child("Bar").PinTop(100, BAR_HEIGHT);
        UIKit.panel(frame, dark: true).Color = UISprites.tint(UISprites.panel(dark: true), TRACK);
        var track = frame.Child("Track").Fill(left: BAR_INSET, right: BAR_INSET, top: BAR_INSET, bottom: BAR_INSET);
        track.Add(new Image { Color = TRACK, RaycastTarget = false });
        var fillImage = track.Child("Fill").Fill().Add(new Image { Color = UISprites.GOLD, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false });
        var progress = frame.Add(new ImageProgress { mContentProgress = fillImage });

        var percentLabel = UIKit.label(group.Child("Percent").PinTop(184, 80), "0%", 56, UISprites.PARCHMENT, bold: true);

        scene.CreateObject("LoadingScene").AddComponent(new LoadingScene
        {
            m_DownloadProgress = progress,
            m_LbProgress = percentLabel,
            m_DownloadGroup = group.GameObject,
        });
    }

    private static void hop(GameObject owner, RectTransform rect, bool up)
    {
        float from = up ? 260 : 300;
        float to = up ? 300 : 260;
        Tween.Value(owner, from, to, 0.6f, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y })
            .WithEase(up ? Ease.OutCubic : Ease.InOutQuart)
            .OnComplete(() => hop(owner, rect, !up));
    }
}
