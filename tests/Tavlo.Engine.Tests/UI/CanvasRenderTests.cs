using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.UI;


public sealed class CanvasRenderTests
{
    private static RectF Bounds(DrawList list, DrawCommand command, int quad = 0)
    {
        var v = list.Vertices.Slice(command.FirstVertex + quad * 4, 4);
        var min = Vector2.Min(Vector2.Min(v[0].Position, v[1].Position), Vector2.Min(v[2].Position, v[3].Position));
        var max = Vector2.Max(Vector2.Max(v[0].Position, v[1].Position), Vector2.Max(v[2].Position, v[3].Position));
        return RectF.FromMinMax(min, max);
    }

    [SkippableFact]
    public void ASmallScreenIsDrawnInCanvasAndHierarchyOrderWithClipsAndOutlines()
    {
        using var ui = new UiScene(fonts: true);
        ui.Image("Background", new RectF(0, 0, 1080, 1920), color: Color.Gray);
        var viewport = ui.At("Viewport", new RectF(100, 100, 400, 300));
        viewport.Add(new RectMask2D());
        ui.Image("Row", new RectF(100, 300, 400, 200), viewport, Color.Green);
        var label = ui.At("Label", new RectF(100, 600, 800, 100)).Add(new Text { Value = "通信", FontSize = 60 });
        label.RectTransform.Add(new Outline { EffectColor = Color.Black });
        var popup = ui.NewCanvas("Popup", sortingOrder: 5);
        ui.Image("Red", new RectF(0, 0, 200, 200), popup.Transform, Color.Red);
        ui.Host.Step();

        var list = ui.Drawn;
        Assert.Same(list, ui.Host.Graphics!.LastPresented);
        var commands = list.Commands;
        Assert.Equal(DrawCommandKind.Pass, commands[0].Kind);
        Assert.Equal(CanvasRenderSystem.InterfacePass, commands[0].PassName);

        var plain = commands[1];
        Assert.Null(plain.Texture);
        Assert.Null(plain.Clip);
        Assert.Equal(Color.Gray, list.Vertices[plain.FirstVertex].Color);
        RectTransformTests.AssertRect(new RectF(0, 0, 1080, 1920), Bounds(list, plain));

        var clipped = commands[2];
        RectTransformTests.AssertRect(new RectF(100, 100, 400, 300), clipped.Clip!.Value);
        Assert.Equal(Color.Green, list.Vertices[clipped.FirstVertex].Color);

        var glyphs = commands[3];
        Assert.NotNull(glyphs.Texture);
        Assert.Null(glyphs.Clip);
        Assert.Equal(2 * 5, glyphs.QuadCount);
        for (int q = 0; q < 8; q++)
            Assert.Equal(Color.Black.WithAlpha(1), list.Vertices[glyphs.FirstVertex + q * 4].Color);
        Assert.Equal(Color.White, list.Vertices[glyphs.FirstVertex + 8 * 4].Color);

        var last = commands[^1];
        Assert.Equal(Color.Red, list.Vertices[last.FirstVertex].Color);
        Assert.Equal(5, commands.Count);

        var screen = ui.Engine.Graphics.CaptureScreen();
        Assert.Equal(Color.Red, screen.GetPixel(50, 50));
        Assert.Equal(Color.Green, screen.GetPixel(300, 350));
        Assert.Equal(Color.Gray.R8, screen.GetPixel(300, 450).R8);
    }

    [SkippableFact]
    public void ALabelDrawsFromTheCurrentGlyphPagesAfterThePagesAreReleasedOrItsTextChanges()
    {
        using var ui = new UiScene(fonts: true);
        var label = ui.At("Label", new RectF(100, 600, 800, 100)).Add(new Text { Value = "通信", FontSize = 60 });
        var atlas = ui.Engine.Fonts.Atlas;
        DrawCommand Glyphs()
        {
            ui.Host.Step();
            return ui.Drawn.Commands.Single(c => c.Kind == DrawCommandKind.Quads);
        }

        var before = Glyphs();
        Assert.Contains(before.Texture!, atlas.Pages);
        atlas.Release();
        var after = Glyphs();
        Assert.NotSame(before.Texture, after.Texture);
        Assert.Contains(after.Texture!, atlas.Pages);
        Assert.Equal(2, after.QuadCount);

        label.Value = "通信失敗";
        Assert.Equal(4, Glyphs().QuadCount);
    }

    [SkippableFact]
    public void AGrowingLabelRastersItsGlyphsAtFewSizesAndAtItsOwnOnceAtRest()
    {
        using var ui = new UiScene(fonts: true);
        var label = ui.At("Count", new RectF(100, 600, 400, 200)).Add(new Text { Value = "8", FontSize = 110 });
        var atlas = ui.Engine.Fonts.Atlas;
        const int frames = 60;
        for (int i = 0; i <= frames; i++)
        {
            label.Transform.LocalScale = new Vector3(0.5f + i / (float)frames);
            ui.Host.Step();
        }
        // Half to one and a half is about 1.6 doublings: a step each eighth of one, not a size a frame.
        int moving = atlas.GlyphCount;
        Assert.InRange(moving, 2, 15);
        Assert.True(ui.Drawn.Commands.Single(c => c.Kind == DrawCommandKind.Quads).QuadCount == 1);

        label.Transform.LocalScale = new Vector3(0.8f);
        ui.Host.Step();
        ui.Host.Step();
        int resting = atlas.GlyphCount;
        ui.Host.Step(10);
        Assert.Equal(moving + 1, resting);
        Assert.Equal(resting, atlas.GlyphCount);
    }

    [Fact]
    public void AlphaGroupsPressShrinkAndSlicedAndFilledImages()
    {
        using var ui = new UiScene();
        var faded = ui.At("Faded", new RectF(0, 0, 100, 100));
        faded.Add(new CanvasGroup { Alpha = 0.5f });
        ui.Image("Inner", new RectF(0, 0, 100, 100), faded).Color = Color.White.WithAlpha(0.5f);

        var texture = new Texture(new Bitmap(30, 30));
        var sliced = ui.Image("Sliced", new RectF(200, 200, 300, 100));
        sliced.Sprite = new Sprite(texture, border: new Vector4(10, 10, 10, 10));
        sliced.Type = ImageType.Sliced;

        var bar = ui.Image("Bar", new RectF(0, 500, 400, 50));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        bar.FillOrigin = 1;

        var button = ui.Button("Button", new RectF(600, 600, 200, 200));
        ui.Host.PointerDown(700, 700);
        ui.Host.Step();

        var list = ui.Drawn;
        var quads = new List<(RectF Rect, Color Color)>();
        foreach (var c in list.Commands.Where(c => c.Kind == DrawCommandKind.Quads))
            for (int q = 0; q < c.QuadCount; q++)
                quads.Add((Bounds(list, c, q), list.Vertices[c.FirstVertex + q * 4].Color));

        Assert.Equal(0.25f, quads[0].Color.A, 3);
        // Nine patches: corners keep 10 units, the centre stretches.
        Assert.Equal(9, quads.Count(q => q.Rect.X >= 199 && q.Rect.XMax <= 501 && q.Rect.Y >= 199 && q.Rect.YMax <= 301));
        Assert.Contains(quads, q => q.Rect == new RectF(200, 200, 10, 10));
        Assert.Contains(quads, q => q.Rect == new RectF(210, 210, 280, 80));
        Assert.Contains(quads, q => q.Rect == new RectF(300, 500, 100, 50));
        RectTransformTests.AssertRect(new RectF(605, 605, 190, 190), quads[^1].Rect);
        Assert.True(button.IsPressed);
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0.5f, 0, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0, 0.25f)]
    [InlineData(FillMethod.Vertical, 0.3f, 0, 0.3f)]
    [InlineData(FillMethod.Horizontal, 0.6f, 1, 0.6f)]
    public void FilledImagesCoverTheirShareOfTheRectangle(FillMethod method, float amount, int origin, float share)
    {
        using var ui = new UiScene();
        var image = ui.Image("Fill", new RectF(0, 0, 200, 200), color: Color.White);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        image.FillOrigin = origin;
        ui.Host.Step();

        var screen = ui.Engine.Graphics.CaptureScreen();
        int lit = 0;
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 200; x++)
                lit += screen.GetPixel(x, y).R > 0.5f ? 1 : 0;
        Assert.Equal(share, lit / 40000f, 2);
        if (method == FillMethod.Radial360 && amount == 0.25f)
            Assert.True(screen.GetPixel(20, 180).R > 0.5f, "clockwise from the bottom, the first quarter is the lower-left");
    }
}
