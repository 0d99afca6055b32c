using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Raylib;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;
using Image = Tavlo.Engine.UI.Image;
using Text = Tavlo.Engine.UI.Text;

namespace Tavlo.Showcase;

/// <summary>The reference program's frame-time load built from the interface toolkit, and the same load drawn by a bare raylib loop.</summary>
public static class FrameBenchScene
{
    public const string Name = "bench";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    /// <summary>Times <paramref name="frames"/> frames of the bare loop in <paramref name="window"/> and prints them.</summary>
    public static int RunBare(DesktopWindow window, Log log, int frames)
    {
        var (font, _) = FontLocator.Locate(log);
        var report = BareRaylibBenchmark.Run(window, FrameBenchLayout.MakeTexture(), FrameBenchLayout.Images(),
            FrameBenchLayout.Labels().Select(at => (FrameBenchLayout.LabelText, at)).ToArray(), FrameBenchLayout.LabelSize, font, frames);
        Console.WriteLine($"Frame times (bare raylib): {report}");
        return 0;
    }

    private static void Build(Scene scene)
    {
        scene.Engine.GetSystem<CanvasRenderSystem>()!.ClearColor = FrameBenchLayout.Background;
        var canvas = scene.UiRoot("Canvas");
        canvas.Add(new Canvas());
        var sprite = Sprite.Create(FrameBenchLayout.MakeTexture(), "bench");
        // The reference samples its picture with raylib's default, the nearest texel.
        sprite.Texture.FilterMode = FilterMode.Point;
        int n = 0;
        foreach (var rect in FrameBenchLayout.Images())
        {
            canvas.Child($"Image{n++}").Pin(Anchor.TopLeft, rect.Size, new Vector2(rect.X, -rect.Y))
                .Add(new Image { Sprite = sprite, RaycastTarget = false });
        }
        n = 0;
        foreach (var at in FrameBenchLayout.Labels())
        {
            canvas.Child($"Label{n++}").Pin(Anchor.TopLeft, new Vector2(1000, 60), new Vector2(at.X, -at.Y))
                .Add(new Text { Value = FrameBenchLayout.LabelText, FontSize = FrameBenchLayout.LabelSize, Color = Color.Black, RaycastTarget = false });
        }
    }
}
