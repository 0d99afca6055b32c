using System.Numerics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Raylib;

namespace Tavlo.EndToEnd.Tests;

public sealed class TouchEmulatorTests
{
    private readonly TouchEmulator _emulator = new();

    private (List<Touch> Touches, float Wheel) Frame(Vector2 mouse, bool left = false, bool right = false, float wheel = 0, bool control = false,
        IReadOnlyList<(int, Vector2)>? screen = null)
    {
        var frame = new InputFrame();
        float rest = _emulator.Apply(new PointerReading(mouse, left, right, wheel, control, screen), frame);
        return (frame.Touches.ToList(), rest);
    }

    [Fact]
    public void TheLeftButtonIsFingerZeroThroughItsPhases()
    {
        var down = Frame(new(100, 100), left: true).Touches;
        var held = Frame(new(100, 100), left: true).Touches;
        var moved = Frame(new(130, 90), left: true).Touches;
        var up = Frame(new(130, 90)).Touches;

        Assert.Equal(new Touch(0, new(100, 100), TouchPhase.Began), Assert.Single(down));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(held).Phase);
        Assert.Equal(new Touch(0, new(130, 90), TouchPhase.Moved, new(30, -10)), Assert.Single(moved));
        Assert.Equal(new Touch(0, new(130, 90), TouchPhase.Ended), Assert.Single(up));
        Assert.Empty(Frame(new(130, 90)).Touches);
    }

    [Fact]
    public void TheRightButtonPinchesAroundWhereItWentDownAtTwiceTheSpreadPerDoublingDrag()
    {
        var first = Frame(new(500, 800), right: true).Touches;
        Assert.Equal(TouchEmulator.WheelPinchStartSpan, Span(first), 3);
        var spread = Frame(new(530, 800 - TouchEmulator.RightPinchDoublingDrag), right: true).Touches;

        Assert.DoesNotContain(spread, t => t.FingerId == 0);
        Assert.Equal(2 * TouchEmulator.WheelPinchStartSpan, Span(spread), 3);
        // The fingers stay centred on the press: a pinch, not a pan.
        Assert.Equal(new Vector2(500, 800), (spread[0].Position + spread[1].Position) / 2);
        Assert.All(spread, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.All(spread, t => Assert.True(t.Emulated, "a pinch finger is not marked emulated"));
        Assert.Equal(TouchEmulator.WheelPinchStartSpan / 2, Span(Frame(new(500, 800 + TouchEmulator.RightPinchDoublingDrag), right: true).Touches), 3);

        Assert.All(Frame(new(600, 800)).Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
    }

    [Fact]
    public void ControlWheelSpreadsTwoFingersAndDoesNotScroll()
    {
        var (first, rest) = Frame(new(540, 960), wheel: 1, control: true);
        var second = Frame(new(540, 960), wheel: 1, control: true).Touches;

        Assert.Equal(0f, rest);
        Assert.Equal(TouchEmulator.WheelPinchStartSpan, Span(first), 3);
        Assert.All(first, t => Assert.Equal(new { Phase = TouchPhase.Began, Emulated = true }, new { t.Phase, t.Emulated }));
        Assert.Equal(TouchEmulator.WheelPinchStartSpan * TouchEmulator.WheelPinchStep, Span(second), 3);

        List<Touch> last = [];
        for (int i = 0; i < TouchEmulator.WheelPinchIdleFrames; i++)
            last = Frame(new(540, 960)).Touches;
        Assert.All(last, t => Assert.Equal(new { Phase = TouchPhase.Ended, Emulated = true }, new { t.Phase, t.Emulated }));
        Assert.Equal(2, last.Count);
    }

    [Fact]
    public void APlainWheelIsLeftForScrolling()
    {
        var (touches, rest) = Frame(new(540, 960), wheel: -2);

        Assert.Empty(touches);
        Assert.Equal(-2f, rest);
    }

    [Fact]
    public void ScreenTouchesGetSmallFingerNumbersInTheOrderTheyCameDown()
    {
        var two = Frame(default, screen: [(57, new(10, 10)), (91, new(20, 20))]).Touches;
        var lifted = Frame(default, screen: [(91, new(20, 20))]).Touches;
        var third = Frame(default, screen: [(91, new(20, 20)), (12, new(30, 30))]).Touches;

        Assert.Equal([0, 1], two.Select(t => t.FingerId));
        Assert.Equal(TouchPhase.Ended, lifted.Single(t => t.FingerId == 0).Phase);
        Assert.Equal(new Touch(0, new(30, 30), TouchPhase.Began), third.Single(t => t.FingerId == 0));
    }

    private static float Span(List<Touch> touches)
        => Vector2.Distance(touches.Single(t => t.FingerId == 1).Position, touches.Single(t => t.FingerId == 2).Position);
}
