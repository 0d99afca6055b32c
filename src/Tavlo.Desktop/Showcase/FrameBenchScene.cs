using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Raylib;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Desktop;

/// <summary>The frame-time screen built from the interface toolkit, and the same screen drawn by a bare raylib loop.</summary>
public static class FrameBenchScene
{
    public const string Name = "bench";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    /// <summary>Times <paramref name="frames"/> frames of the bare loop in <paramref name="window"/> and prints them.</summary>
    public static int RunBare(DesktopWindow window, Log log, int frames)
    {
        var (font, _) = FontLocator.Locate(log);
        var report = BareRaylibBenchmark.Run(window, FrameBenchLayout.MakeTextures(), FrameBenchLayout.Images(),
            FrameBenchLayout.Labels(), FrameBenchLayout.LabelSize, font, frames);
        Console.WriteLine($"Frame times (bare raylib): {report}");
        return 0;
    }

    private static void Build(Scene scene)
    {
        var canvas = scene.UiRoot("Canvas");
        canvas.Add(new Canvas());
        var sprites = FrameBenchLayout.MakeTextures().Select((image, i) => Sprite.Create(image, $"bench{i}")).ToArray();
        int n = 0;
        foreach (var (texture, rect) in FrameBenchLayout.Images())
        {
            canvas.Child($"Image{n++}").Pin(Anchor.TopLeft, rect.Size, new Vector2(rect.X, -rect.Y))
                .Add(new Image { Color = Color.White, Sprite = sprites[texture], RaycastTarget = false });
        }
        n = 0;
        foreach (var (text, position) in FrameBenchLayout.Labels())
        {
            canvas.Child($"Label{n++}").Pin(Anchor.TopLeft, new Vector2(200, 40), new Vector2(position.X, -position.Y))
                .Add(new Text { Value = text, FontSize = FrameBenchLayout.LabelSize, Color = Color.Black });
        }
    }
}
