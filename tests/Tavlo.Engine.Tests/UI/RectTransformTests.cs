/*
 * Checks how anchors, offsets, pivot, scale and rotation become a rectangle on the 1080 by 1920
 * screen. Layout values have y pointing up while screen rectangles have y pointing down, so
 * expected numbers are flipped. Rectangles are read straight after a change, without stepping the
 * host, so they must be up to date on reading. AssertRect is shared with the other UI tests.
 */
using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// Offsets are measured from the anchors. In "stretch with insets" the left edge is 10 and the
    /// right is 1080 - 30 = 1050, so the width is 1040; the top is 40 and the bottom 1920 - 20 =
    /// 1900, so the height is 1860.
    /// </summary>
    public static TheoryData<string, float[], float[]> Cases => new()
    {
        // name, { anchorMin, anchorMax, offsetMin, offsetMax }, expected screen { x, y, w, h } (y down)
        { "centred box", [0.5f, 0.5f, 0.5f, 0.5f, -50, -50, 50, 50], [490, 910, 100, 100] },
        { "full stretch", [0, 0, 1, 1, 0, 0, 0, 0], [0, 0, 1080, 1920] },
        { "stretch with insets", [0, 0, 1, 1, 10, 20, -30, -40], [10, 40, 1040, 1860] },
        { "top-left corner", [0, 1, 0, 1, 0, -200, 300, 0], [0, 0, 300, 200] },
        { "bottom-right corner", [1, 0, 1, 0, -100, 0, 0, 50], [980, 1870, 100, 50] },
        { "top bar", [0, 1, 1, 1, 0, -100, 0, 0], [0, 0, 1080, 100] },
        { "left half", [0, 0, 0.5f, 1, 0, 0, 0, 0], [0, 0, 540, 1920] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndOffsetsGiveTheScreenRectangle(string name, float[] layout, float[] expected)
    {
        using var ui = new UiScene();
        var rt = ui.Rect(name, anchorMin: new(layout[0], layout[1]), anchorMax: new(layout[2], layout[3]),
            offsetMin: new(layout[4], layout[5]), offsetMax: new(layout[6], layout[7]));

        AssertRect(new RectF(expected[0], expected[1], expected[2], expected[3]), rt.ScreenRect);
        // The offsets must read back as they were set, whatever form the transform keeps them in.
        Assert.Equal(new Vector2(layout[4], layout[5]), rt.OffsetMin);
        Assert.Equal(new Vector2(layout[6], layout[7]), rt.OffsetMax);
    }

    [Fact]
    public void ChildrenFollowTheirParentWhenItIsResized()
    {
        using var ui = new UiScene();
        var panel = ui.Rect("Panel", offsetMin: new(-200, -100), offsetMax: new(200, 100));
        var fill = ui.Rect("Fill", panel, Vector2.Zero, Vector2.One, new(10, 10), new(-10, -10));
        var corner = ui.Rect("Corner", panel, new(1, 1), new(1, 1), new(-40, -40), Vector2.Zero);

        // Resized after the children exist. The panel grows about its centre to x 240–840 and y
        // 760–1160; the fill keeps its insets of 10, and the corner box stays 40 square against
        // the top right.
        panel.SizeDelta = new Vector2(600, 400);

        AssertRect(new RectF(240 + 10, 760 + 10, 580, 380), fill.ScreenRect);
        AssertRect(new RectF(840 - 40, 760, 40, 40), corner.ScreenRect);
        Assert.Equal(new Vector2(-20, -20), corner.AnchoredPosition);
    }

    [Fact]
    public void PivotScaleAndRotationApplyAroundThePivot()
    {
        using var ui = new UiScene();
        var rt = ui.Rect("Box", offsetMin: new(-50, -50), offsetMax: new(50, 50));
        // The pivot is the centre, so doubling the 100-unit box moves each edge out by 50.
        rt.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new RectF(440, 860, 200, 200), rt.ScreenRect);

        // Scale is reset first, so that the next checks see the pivot and the rotation alone.
        rt.LocalScale = Vector3.One;
        rt.Pivot = new Vector2(0, 1);
        // The anchored position stays, so the rectangle now hangs from the centre of the screen.
        AssertRect(new RectF(540, 960, 100, 100), rt.ScreenRect);

        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn anticlockwise: the box that hung below-right of its pivot now stands above-right of it.
        Assert.True(rt.ContainsScreenPoint(new Vector2(590, 910)));
        // This point was inside the box before the turn, so it tells a rotated hit test from one
        // that ignores rotation.
        Assert.False(rt.ContainsScreenPoint(new Vector2(590, 1010)));
        // For a turned box this is the enclosing upright rectangle, here the same size but
        // directly above the pivot.
        AssertRect(new RectF(540, 860, 100, 100), rt.ScreenRect);
    }

    [Fact]
    public void NewChildrenTakeTheirAnchoredPositionInTheirFirstParent()
    {
        using var ui = new UiScene();
        var top = ui.Rect("Top", anchorMin: new(0, 1), anchorMax: new(1, 1), offsetMin: new(0, -300), offsetMax: Vector2.Zero);
        top.Pivot = new Vector2(0.5f, 1);
        // Centred in the bar, whose middle is at y 300, so a 20-unit box starts at 290.
        var child = ui.Rect("Child", top, offsetMin: new(-10, -10), offsetMax: new(10, 10));

        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        // The pivot change kept the bar's anchored position (0, -150), so the bar now spans 150–450 from the top.
        AssertRect(new RectF(530, 290, 20, 20), child.ScreenRect);
    }

    /// <summary>
    /// Compares position and size one by one within the tolerance, which absorbs float rounding. A
    /// NaN fails, since its comparison is false.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        bool close = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
