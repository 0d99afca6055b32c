using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The layout of a scene whose screen is not made yet: the night background, the scene's Japanese
/// title and name, and a line saying that the screen is in preparation. Scenes that guard their start
/// (entry, map, profile) carry the guard here too, so the flow through loading already works.
/// </summary>
public static class PlaceholderSceneLayout
{
    public const string IN_PREPARATION = "この画面は準備中です";

    private static readonly Color NIGHT = Color.ParseHex("#1E2347");
    private static readonly Color PARCHMENT = Color.ParseHex("#F4E9D2");
    private static readonly Color GOLD = Color.ParseHex("#D9A441");

    private static readonly Dictionary<string, string> TITLES = new(StringComparer.Ordinal)
    {
        [SceneName.LOADING] = "ローディング",
        [SceneName.SPLASH] = "スプラッシュ",
        [SceneName.START] = "タイトル",
        [SceneName.HOME] = "ホーム",
        [SceneName.TUTORIAL] = "チュートリアル",
        [SceneName.GAME_PLAY] = "ゲームプレイ",
        [SceneName.ENTRY] = "マスター登録",
        [SceneName.MAP] = "マップ",
        [SceneName.MASTER_PROFILE] = "マスタープロフィール",
        [SceneName.LIST_SERVANT] = "サーヴァント一覧",
        [SceneName.AR] = "ARカメラ",
        [SceneName.GET_CARD] = "カード獲得",
        [SceneName.BATTLE] = "サーヴァント捕獲",
    };

    private static readonly HashSet<string> GUARDED = new(StringComparer.Ordinal) { SceneName.ENTRY, SceneName.MAP, SceneName.MASTER_PROFILE };

    public static string titleOf(string sceneName) => TITLES.GetValueOrDefault(sceneName, sceneName);

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);
        if (GUARDED.Contains(scene.Name))
            scene.CreateObject(scene.Name + "Scene").AddComponent(new BaseScene());

        var canvas = scene.CreateObject("Canvas", transform: new RectTransform());
        canvas.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });
        canvas.AddComponent(new Image { Color = NIGHT });

        addLabel(scene, canvas.Transform, "Title", titleOf(scene.Name), 96, GOLD, 160, bold: true);
        addLabel(scene, canvas.Transform, "SceneName", scene.Name, 44, PARCHMENT, 20, bold: false);
        addLabel(scene, canvas.Transform, "Notice", IN_PREPARATION, 40, PARCHMENT, -120, bold: false);
    }

    private static void addLabel(Scene scene, Transform parent, string name, string text, float size, Color color, float y, bool bold)
    {
        var rect = new RectTransform();
        var label = scene.CreateObject(name, parent, rect);
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(1, 0.5f);
        rect.SizeDelta = new Vector2(-80, size * 1.6f);
        rect.AnchoredPosition = new Vector2(0, y);
        label.AddComponent(new Text { Value = text, FontSize = size, Color = color, Bold = bold, Alignment = TextAnchor.MiddleCenter });
    }
}
