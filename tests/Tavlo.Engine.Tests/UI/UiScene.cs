/*
 * Gives the UI tests a headless engine with one canvas and short ways to place things on it. Rect
 * does the placing by anchors and offsets, At translates a screen rectangle into a call to it, and
 * Image and Button build on At. Objects go under the first canvas unless a parent is passed. The
 * scene owns its host, so disposing the scene ends the engine too.
 */
using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tests.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.UI;

/// <summary>A headless engine with one overlay canvas, and objects placed by anchors and offsets or by screen rectangles.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(bool fonts = false, float pixelScale = 1f)
    {
        Host = new HeadlessHost(options: new EngineOptions
        {
            Graphics = new NullGraphicsDevice(pixelScale: pixelScale),
            Fonts = fonts ? TestFonts.NewLibrary() : null,
        });
        // Must follow the host, because NewCanvas creates its object through Engine, which reads
        // Host.
        Canvas = NewCanvas("Canvas");
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>
    /// Filled when a frame is drawn, so step the host before reading it.
    /// </summary>
    public DrawList Drawn => Engine.GetSystem<CanvasRenderSystem>()!.DrawList;

    /// <summary>
    /// The canvas gets its own top-level object rather than a place under Root, so its sorting
    /// order decides how it stacks against the first one.
    /// </summary>
    public Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var go = Engine.CreateObject(name, transform: new RectTransform());
        return go.AddComponent(new Canvas { SortingOrder = sortingOrder });
    }

    /// <summary>An object whose rectangle is given by anchors and offsets (lower-left and upper-right insets).</summary>
    public RectTransform Rect(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? offsetMin = null, Vector2? offsetMax = null)
    {
        // The parent must have a RectTransform; any other transform fails at the cast. With no
        // further arguments the result is a 100-unit square in the parent's centre.
        var rt = ((RectTransform)(parent ?? Root)).Child(name);
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        rt.AnchorMax = anchorMax ?? new Vector2(0.5f);
        rt.SetOffsets(offsetMin ?? new Vector2(-50), offsetMax ?? new Vector2(50));
        return rt;
    }

    /// <summary>An object at a screen rectangle (reference pixels, y down) in its parent, anchored to the parent's top-left.</summary>
    public RectTransform At(string name, RectF screen, Transform? parent = null)
    {
        var p = (RectTransform)(parent ?? Root);
        var rt = Rect(name, p, new Vector2(0, 1), new Vector2(0, 1));
        var parentTopLeft = p.ScreenRect.Min;
        var x = screen.X - parentTopLeft.X;
        var y = screen.Y - parentTopLeft.Y;
        // Flips y, since offsets point up from the parent's top-left corner. A screen rectangle
        // (100, 300, 400, 200) in a parent at (100, 100) gives x 0 and y 200, so the offsets are
        // (0, -400) and (400, -200). The sum subtracts the parent's present corner and nothing
        // else, so it suits parents without scale or rotation.
        rt.SetOffsets(new Vector2(x, -y - screen.Height), new Vector2(x + screen.Width, -y));
        return rt;
    }

    public Image Image(string name, RectF screen, Transform? parent = null, Color? color = null)
        => At(name, screen, parent).Add(new Image { Color = color ?? Color.White });

    public Button Button(string name, RectF screen, Transform? parent = null)
    {
        var rt = At(name, screen, parent);
        // Gives the button a graphic to tint and a target for presses.
        rt.Add(new Image());
        return rt.Add(new Button());
    }

    public void Dispose() => Host.Dispose();
}
