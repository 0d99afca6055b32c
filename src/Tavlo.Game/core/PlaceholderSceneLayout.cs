using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The layout of the scenes that <see cref="SceneName"/> names but no road of the game opens (splash,
/// home, tutorial, game play): the night background, the scene's Japanese title and name, and a line
/// saying that the screen is in preparation. None of them guards its start.
/// </summary>
public static class PlaceholderSceneLayout
{
    public const string IN_PREPARATION = "この画面は準備中です";

    private static readonly Dictionary<string, string> TITLES = new(StringComparer.Ordinal)
    {
        [SceneName.SPLASH] = "スプラッシュ",
        [SceneName.HOME] = "ホーム",
        [SceneName.TUTORIAL] = "チュートリアル",
        [SceneName.GAME_PLAY] = "ゲームプレイ",
    };

    public static string titleOf(string sceneName) => TITLES.GetValueOrDefault(sceneName, sceneName);

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);

        var canvas = scene.UiRoot("Canvas");
        canvas.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });
        canvas.Add(new Image { Color = UISprites.NIGHT });

        addLabel(canvas, "Title", titleOf(scene.Name), 96, UISprites.GOLD, 160, bold: true);
        addLabel(canvas, "SceneName", scene.Name, 44, UISprites.PARCHMENT, 20, bold: false);
        addLabel(canvas, "Notice", IN_PREPARATION, 40, UISprites.PARCHMENT, -120, bold: false);
    }

    /// <summary>A line across the screen, <paramref name="y"/> above its middle.</summary>
    private static void addLabel(RectTransform parent, string name, string text, float size, Color color, float y, bool bold)
    {
        var line = parent.Child(name);
        line.AnchorMin = new Vector2(0, 0.5f);
        line.AnchorMax = new Vector2(1, 0.5f);
        line.SizeDelta = new Vector2(-80, size * 1.6f);
        line.AnchoredPosition = new Vector2(0, y);
        UIKit.label(line, text, size, color, bold: bold);
    }
}
