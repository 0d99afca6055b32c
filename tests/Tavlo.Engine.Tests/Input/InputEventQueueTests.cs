/*
 * Checks how InputEventQueue spreads queued events over successive Fill calls, each of which
 * describes one frame in the InputFrame it is given. Events keep their order, and a frame ends
 * early where taking the next event would blur what already happened in it.
 */
using System.Numerics;
using Tavlo.Engine.Input;

namespace Tavlo.Engine.Tests.Input;

public sealed class InputEventQueueTests
{
    private readonly InputEventQueue _queue = new();
    private readonly InputFrame _frame = new();

    [Fact]
    public void MouseButtonsPressedAndReleasedBetweenTwoPollsAreSpreadOverFramesAtTheirPositions()
    {
        _queue.ButtonDown(MouseButtons.Left, new Vector2(10, 20));
        _queue.ButtonUp(MouseButtons.Left, new Vector2(10, 20));
        _queue.ButtonDown(MouseButtons.Right, new Vector2(30, 40));
        _queue.ButtonDown(MouseButtons.Left, new Vector2(50, 60));
        _queue.Hover(new Vector2(70, 80));

        var frames = new List<string>();
        while (_queue.Count > 0)
        {
            _queue.Fill(_frame);
            frames.Add($"down {_frame.MouseDown} pressed {_frame.MousePressed} released {_frame.MouseReleased} at {_frame.MousePosition}");
        }

        // The first frame stops before the release of Left, which was pressed in it. The second
        // takes that release and the Right press, then stops before Left goes down again. The
        // third takes that press and the hover, whose position replaces (50, 60).
        Assert.Equal(
        [
            "down Left pressed Left released None at <10, 20>",
            "down Right pressed Right released Left at <30, 40>",
            "down Left, Right pressed Left released None at <70, 80>",
        ], frames);
    }

    [Fact]
    public void AFrameStopsBeforeTextTypedAfterOneOfItsKeyPresses()
    {
        _queue.Text("a");
        _queue.KeyDown(Key.Enter);
        _queue.Text("b");
        _queue.KeyUp(Key.Enter);

        _queue.Fill(_frame);
        Assert.Equal(("a", true), (_frame.Text, _frame.KeysPressed.Contains(Key.Enter)));
        _queue.Fill(_frame);
        Assert.Equal(("b", true, true), (_frame.Text, _frame.KeysReleased.Contains(Key.Enter), _frame.KeysPressed.Count == 0));
    }
}
