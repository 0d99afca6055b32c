using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

using static Tavlo.Game.PopupLayout;

namespace Tavlo.Game;

/// <summary>
/// The loading scene: the title picture under a deep veil, the ending character hopping gently
/// above the animated caption, and the download group (a gold bar in a dark frame, the percentage
/// and a line saying what is happening) that shows only while archives are downloaded.
/// </summary>
public static class LoadingSceneLayout
{
    public const string MASCOT_PICTURE = "_Images/_Ending/corin.png";
    public const string DOWNLOAD_NOTICE = "データをダウンロードしています";

    private const float BAR_WIDTH = 840;
    private const float BAR_HEIGHT = 64;
    private const float BAR_INSET = 10;
    private static readonly Color BACKDROP = new(0.118f, 0.137f, 0.278f, 0.78f);
    private static readonly Color TRACK = new(0.06f, 0.07f, 0.16f, 1f);

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);

        var canvas = scene.CreateObject("Canvas", transform: new RectTransform());
        canvas.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });

        var background = child(scene, canvas.Transform, "Background");
        background.rect.Stretch();
        var picture = StartSceneLayout.loadPicture(StartSceneLayout.TITLE_PICTURE);
        background.go.AddComponent(new Image { Sprite = picture, Color = picture is null ? UISprites.NIGHT : Color.White, RaycastTarget = false });
        var veil = child(scene, canvas.Transform, "Veil");
        veil.rect.Stretch();
        veil.go.AddComponent(new Image { Color = BACKDROP, RaycastTarget = true });

        var mascotSprite = StartSceneLayout.loadPicture(MASCOT_PICTURE);
        if (mascotSprite is not null)
        {
            var mascot = child(scene, canvas.Transform, "Mascot");
            mascot.rect.SizeDelta = new Vector2(320, 320);
            mascot.rect.AnchoredPosition = new Vector2(0, 260);
            mascot.go.AddComponent(new Image { Sprite = mascotSprite, PreserveAspect = true, RaycastTarget = false });
            hop(mascot.go, mascot.rect, up: true);
        }

        var caption = child(scene, canvas.Transform, "Caption");
        caption.rect.SizeDelta = new Vector2(600, 100);
        caption.rect.AnchoredPosition = new Vector2(0, 20);
        var captionLabel = caption.go.AddComponent(new Text { Value = LoadingAnimation.CAPTION, FontSize = 64, Bold = true, Color = UISprites.GOLD, Alignment = TextAnchor.MiddleLeft, HorizontalOverflow = HorizontalWrapMode.Overflow, RaycastTarget = false });
        // Left-aligned in a box centred on the word, so the dots grow without moving it.
        caption.rect.AnchoredPosition = new Vector2(95, 20);
        caption.go.AddComponent(new LoadingAnimation { mLbText = captionLabel });

        var group = child(scene, canvas.Transform, "DownloadGroup");
        group.rect.AnchorMin = new Vector2(0.5f, 0);
        group.rect.AnchorMax = new Vector2(0.5f, 0);
        group.rect.Pivot = new Vector2(0.5f, 0);
        group.rect.SizeDelta = new Vector2(BAR_WIDTH, 300);
        group.rect.AnchoredPosition = new Vector2(0, 360);

        var notice = child(scene, group.go.Transform, "Notice");
        atTop(notice.rect, 0, 64, 0);
        notice.go.AddComponent(new Text { Value = DOWNLOAD_NOTICE, FontSize = 40, Color = UISprites.PARCHMENT, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });

        var frame = child(scene, group.go.Transform, "Bar");
        atTop(frame.rect, 100, BAR_HEIGHT, 0);
        var frameSprite = UISprites.panel(dark: true);
        frame.go.AddComponent(new Image { Sprite = frameSprite, Type = ImageType.Sliced, Color = frameSprite is null ? TRACK : Color.White, RaycastTarget = false });
        var track = child(scene, frame.go.Transform, "Track");
        track.rect.Stretch(BAR_INSET, BAR_INSET, BAR_INSET, BAR_INSET);
        track.go.AddComponent(new Image { Color = TRACK, RaycastTarget = false });
        var fill = child(scene, track.go.Transform, "Fill");
        fill.rect.Stretch();
        var fillImage = fill.go.AddComponent(new Image { Color = UISprites.GOLD, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false });
        var progress = frame.go.AddComponent(new ImageProgress { mContentProgress = fillImage });

        var percent = child(scene, group.go.Transform, "Percent");
        atTop(percent.rect, 184, 80, 0);
        var percentLabel = percent.go.AddComponent(new Text { Value = "0%", FontSize = 56, Bold = true, Color = UISprites.PARCHMENT, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });

        scene.CreateObject("LoadingScene").AddComponent(new LoadingScene
        {
            m_DownloadProgress = progress,
            m_LbProgress = percentLabel,
            m_DownloadGroup = group.go,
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
