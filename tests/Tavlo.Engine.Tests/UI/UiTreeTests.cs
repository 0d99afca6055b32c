using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.UI;

public sealed class UiTreeTests
{
    public static TheoryData<Anchor, float[], float[]> Pins => new()
    {
        // anchor, offset (y up), expected screen { x, y } of a 200 × 100 box (y down) on the 1080 × 1920 canvas
        { Anchor.TopLeft, [0, 0], [0, 0] },
        { Anchor.Top, [0, 0], [440, 0] },
        { Anchor.TopRight, [0, 0], [880, 0] },
        { Anchor.Left, [0, 0], [0, 910] },
        { Anchor.Center, [0, 0], [440, 910] },
        { Anchor.Right, [0, 0], [880, 910] },
        { Anchor.BottomLeft, [0, 0], [0, 1820] },
        { Anchor.Bottom, [0, 64], [440, 1756] },
        { Anchor.BottomRight, [-20, 30], [860, 1790] },
    };

    [Theory]
    [MemberData(nameof(Pins))]
    public void PinnedBoxesSitAtTheirAnchorMovedByTheOffset(Anchor anchor, float[] offset, float[] expected)
    {
        using var ui = new UiScene();
        var box = ui.Root.Child("Box").Pin(anchor, new Vector2(200, 100), new Vector2(offset[0], offset[1]));

        RectTransformTests.AssertRect(new RectF(expected[0], expected[1], 200, 100), box.ScreenRect);
        Assert.Equal(box.AnchorMin, box.Pivot);
        Assert.Equal(box.AnchorMax, box.Pivot);
    }

    [Fact]
    public void FilledAndEdgePinnedChildrenFollowTheirParentWhenItIsResized()
    {
        using var ui = new UiScene();
        var panel = ui.Root.Child("Panel").Pin(Anchor.Center, new Vector2(400, 200));
        var fill = panel.Child("Fill").Fill(left: 10, right: 30, top: 40, bottom: 20);
        var row = panel.Child("Row").PinTop(top: 50, height: 60, inset: 25);
        var foot = panel.Child("Foot").PinBottom(bottom: 10, height: 30);

        RectTransformTests.AssertRect(new RectF(340 + 10, 860 + 40, 360, 140), fill.ScreenRect);
        RectTransformTests.AssertRect(new RectF(340 + 25, 860 + 50, 350, 60), row.ScreenRect);
        RectTransformTests.AssertRect(new RectF(340, 1060 - 10 - 30, 400, 30), foot.ScreenRect);

        panel.SizeDelta = new Vector2(600, 400);
        RectTransformTests.AssertRect(new RectF(240 + 10, 760 + 40, 560, 340), fill.ScreenRect);
        RectTransformTests.AssertRect(new RectF(240 + 25, 760 + 50, 550, 60), row.ScreenRect);
        RectTransformTests.AssertRect(new RectF(240, 1160 - 10 - 30, 600, 30), foot.ScreenRect);
    }

    [Fact]
    public void AColumnStacksItsRowsFromTheTopAGapApartStretchedOrCentred()
    {
        using var ui = new UiScene();
        var panel = ui.Root.Child("Panel").Pin(Anchor.Center, new Vector2(400, 600));
        var column = new UiColumn(panel, top: 40, gap: 20, inset: 30);
        var title = column.Row("Title", 96);
        var field = column.Space(10).Row("Field", 130, width: 300);
        var note = column.Row("Note", 50);

        RectTransformTests.AssertRect(new RectF(340 + 30, 660 + 40, 340, 96), title.ScreenRect);
        RectTransformTests.AssertRect(new RectF(390, 660 + 40 + 96 + 20 + 10, 300, 130), field.ScreenRect);
        RectTransformTests.AssertRect(new RectF(340 + 30, 660 + 40 + 96 + 20 + 10 + 130 + 20, 340, 50), note.ScreenRect);
        Assert.Equal(40 + 96 + 20 + 10 + 130 + 20 + 50 + 20, column.Cursor);
    }

    [Fact]
    public void ARowIsCentredOnItsAnchorWithItsCellsAGapApart()
    {
        using var ui = new UiScene();
        var panel = ui.Root.Child("Panel").Pin(Anchor.Center, new Vector2(1000, 600));
        var row = panel.PinRow(Anchor.Bottom, new Vector2(0, 64), 40, ("Yes", new Vector2(340, 128)), ("No", new Vector2(300, 128)));

        // 680 wide in all, centred on x 540: from 200 to 880; bottom 64 above the panel's bottom at 1260.
        RectTransformTests.AssertRect(new RectF(200, 1260 - 64 - 128, 340, 128), row[0].ScreenRect);
        RectTransformTests.AssertRect(new RectF(580, 1260 - 64 - 128, 300, 128), row[1].ScreenRect);
        Assert.Throws<ArgumentOutOfRangeException>(() => panel.PinRow(Anchor.Left, Vector2.Zero, 0, ("Cell", Vector2.One)));
    }

    [Fact]
    public void ChildrenAndComponentsLandWhereTheTreeSays()
    {
        using var ui = new UiScene();
        var root = ui.Engine.Scenes.ActiveScene.UiRoot("Popup");
        var title = root.Child("Box").Child("Title");
        var image = title.Add(new Image { Color = Color.White });

        Assert.Null(root.Parent);
        Assert.Contains(root.GameObject, ui.Engine.Scenes.ActiveScene.RootObjects);
        Assert.Equal("Popup/Box/Title", title.GameObject.Path);
        Assert.Same(image, title.GameObject.GetComponent<Image>());
    }
}
