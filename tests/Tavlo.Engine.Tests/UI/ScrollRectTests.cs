/*
 * Builds a scroll view 1000 units high and checks how setting the position, dragging, flicking,
 * the wheel and layout groups move its content. The content's anchored Y is the scroll offset: 0
 * at the top, growing to the content height minus 1000 at the bottom, while the normalised
 * position runs the other way from 1 to 0. Build returns the scene undisposed, so each test takes
 * it over with a using declaration. Tests step the host after sending input or adding layout
 * children, before they read the result.
 */
using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.UI;


public sealed class ScrollRectTests
{
    /// <summary>A 1000-high viewport at the top of the screen over content of the given height, hung from its top.</summary>
    private static (UiScene Ui, ScrollRect Scroll, RectTransform Content) Build(float contentHeight)
    {
        var ui = new UiScene();
        var viewport = ui.At("Scroll", new RectF(0, 0, 1080, 1000));
        viewport.Add(new Image { Color = Color.Gray });
        // Stretches across the viewport's width and hangs from its top edge.
        var content = ui.Rect("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -contentHeight), Vector2.Zero);
        content.Pivot = new Vector2(0.5f, 1);
        // Changing the pivot keeps the anchored position, which was measured to the content's
        // centre (-1500 for a height of 3000). Setting it to zero brings the top edges together.
        content.AnchoredPosition = Vector2.Zero;
        var scroll = viewport.Add(new ScrollRect { Content = content });
        ui.Host.Step();
        return (ui, scroll, content);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 2000f)]
    [InlineData(0.5f, 1000f)]
    [InlineData(-1f, 2000f)]
    [InlineData(2f, 0f)]
    public void NormalisedPositionIsOneAtTheTopAndClamps(float set, float contentOffset)
    {
        var (ui, scroll, content) = Build(3000);
        using var _ = ui;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // The range is 3000 - 1000 = 2000 and the offset is (1 - position) * 2000, so 0.5 gives
        // 1000. Values outside 0 to 1 are clamped, so -1 lands at 2000 like 0.
        scroll.VerticalNormalizedPosition = set;

        Assert.Equal(contentOffset, content.AnchoredPosition.Y, 2);
        Assert.Equal(Math.Clamp(set, 0f, 1f), scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void DraggingMovesTheContentWithTheFingerWithinBoundsAndDoesNotClickRows()
    {
        var (ui, scroll, content) = Build(3000);
        using var _ = ui;
        // Without inertia the content rests where the finger left it, so the offset can be checked
        // exactly.
        scroll.Inertia = false;
        int clicks = 0;
        // The press at y 800 starts inside this row, so the absence of a click comes from the drag
        // and not from missing the button.
        ui.Button("Row", new RectF(0, 600, 1080, 300), content).OnClick.AddListener(() => clicks++);

        ui.Host.PointerDown(500, 800);
        ui.Host.PointerMove(500, 550);
        ui.Host.PointerMove(500, 300);
        ui.Host.PointerUp();
        ui.Host.Step(4);
        Assert.Equal(500f, content.AnchoredPosition.Y, 1);
        // The finger moved 800 - 300 = 500 up, and 1 - 500 / 2000 = 0.75.
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0, clicks);

        ui.Host.PointerDown(500, 100);
        ui.Host.PointerMove(500, 900);
        // Pulls down by 1400 in all, far more than the 500 available, so the content must end at
        // the top.
        ui.Host.PointerMove(500, 1500);
        ui.Host.PointerUp();
        ui.Host.Step(30);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void AFlickGlidesOnSlowsDownAndStopsAtTheBottom()
    {
        var (ui, scroll, content) = Build(3000);
        using var _ = ui;
        ui.Host.PointerDown(500, 900);
        for (int y = 850; y >= 450; y -= 100)
            ui.Host.PointerMove(500, y);
        ui.Host.PointerUp();
        ui.Host.Step(6);
        // Taken after the release has been processed, as the starting point for judging the glide.
        float released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity > 0, "the flick leaves the content moving up");

        ui.Host.Step(10);
        Assert.True(content.AnchoredPosition.Y > released, "it glides on after the release");
        ui.Host.StepSeconds(6);
        Assert.Equal(0f, scroll.Velocity);
        // The upper limit is the bottom of the range; the glide may end anywhere between the
        // release point and there.
        Assert.InRange(content.AnchoredPosition.Y, released, 2000f);
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderThePointer()
    {
        var (ui, scroll, content) = Build(3000);
        using var _ = ui;
        ui.Host.InputDevice.MoveMouse(new Vector2(500, 500));
        // A negative wheel step scrolls towards the bottom, so the offset grows by the sensitivity
        // for each step.
        ui.Host.InputDevice.Scroll(-2);
        ui.Host.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);

        // Below the viewport, which ends at y 1000, so the same wheel movement must leave the
        // offset as it was.
        ui.Host.InputDevice.MoveMouse(new Vector2(500, 1500));
        ui.Host.InputDevice.Scroll(-2);
        ui.Host.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ContentShorterThanTheViewStaysAtTheTop()
    {
        var (ui, scroll, content) = Build(400);
        using var _ = ui;
        // With 400 units of content in a 1000-unit view there is nothing to scroll. Neither this
        // assignment nor the upward drag may move it, and the position still reads 1.
        scroll.VerticalNormalizedPosition = 0;
        ui.Host.PointerDown(500, 300);
        ui.Host.PointerMove(500, 100);
        ui.Host.PointerMove(500, 50);
        ui.Host.PointerUp();
        ui.Host.Step(4);

        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void AListLaidOutByAGroupGrowsItsContentAndCanBeScrolledToTheEnd()
    {
        // Starts at a height of 10, so the height checked later must come from the layout group.
        var (ui, scroll, content) = Build(10);
        using var _ = ui;
        var layout = content.Add(new VerticalLayoutGroup { Spacing = 10, FitHeightToContent = true, Padding = new UiPadding(0, 0, 20, 20) });
        for (int i = 0; i < 10; i++)
        {
            var row = ui.Rect($"Row{i}", content);
            row.Add(new LayoutElement { PreferredHeight = 250 });
        }
        ui.Host.Step();

        // Padding, ten rows, nine gaps and padding: 20 + 2500 + 90 + 20 = 2630.
        Assert.Equal(20 + 10 * 250 + 9 * 10 + 20, content.Height, 2);
        scroll.VerticalNormalizedPosition = 0;
        ui.Host.Step();
        var last = content.GetChild(9) as RectTransform;
        // At the end of the scroll the bottom padding sits on the view's lower edge, so the last
        // row starts at 1000 - 20 - 250 = 730.
        RectTransformTests.AssertRect(new RectF(0, 1000 - 20 - 250, 1080, 250), last!.ScreenRect);
        Assert.True(layout.IsActiveAndEnabled);
    }

    [Fact]
    public void AGridPlacesRowsOfFiveAndCentresThem()
    {
        var (ui, _, content) = Build(10);
        using var _ui = ui;
        content.Add(new GridLayoutGroup
        {
            CellSize = new Vector2(180, 180),
            Spacing = new Vector2(20, 30),
            ColumnCount = 5,
            ChildAlignment = Tavlo.Engine.Typography.TextAnchor.UpperCenter,
            FitHeightToContent = true,
        });
        for (int i = 0; i < 12; i++)
            ui.Rect($"Icon{i}", content);
        ui.Host.Step();

        // Twelve icons in five columns need three rows, with two gaps between them: 600.
        Assert.Equal(3 * 180 + 2 * 30, content.Height, 2);
        float left = (1080 - (5 * 180 + 4 * 20)) / 2f;
        RectTransformTests.AssertRect(new RectF(left, 0, 180, 180), ((RectTransform)content.GetChild(0)).ScreenRect);
        // Index 11 is the second icon of the third row: one column step of 200 and two row steps
        // of 210. The short last row lines up with the full rows' left edge and is not centred by
        // itself.
        RectTransformTests.AssertRect(new RectF(left + 200, 420, 180, 180), ((RectTransform)content.GetChild(11)).ScreenRect);
    }
}
