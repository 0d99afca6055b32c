/*
 * Follows simulated pointer, key, wheel and clipboard input from the host's device to the engine's
 * input state. Each test queues events, steps the host and then reads the state, which describes
 * that one frame: a press or typed text shows for a single frame, while a held key or button
 * stays. The first finger also acts as the left mouse button and the pointer.
 */
using System.Numerics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Input;

namespace Tavlo.Engine.Tests.Input;

public sealed class SimulatedInputTests
{
    [Fact]
    public void APressAndReleaseQueuedTogetherAreSeenOnTwoFramesAsTouchZeroAndTheLeftButton()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.PointerDown(100, 200);
        host.PointerMove(150, 260);
        host.PointerUp();

        host.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);

        host.Step();
        // The move waited a frame so that the press position could be seen; its delta is (150 -
        // 100, 260 - 200).
        Assert.Equal(new Touch(0, new Vector2(150, 260), TouchPhase.Moved, new Vector2(50, 60)), input.GetTouch(0));
        Assert.False(input.GetMouseButtonDown(0));

        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));

        // The touch is gone one frame after it ended, but the pointer keeps its last position.
        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(new Vector2(150, 260), input.PointerPosition);
    }

    [Fact]
    public void ASecondFingerIsItsOwnTouchAndTheFirstStaysStationary()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.PointerDown(100, 100);
        host.Step();
        host.PointerDown(300, 300, fingerId: 1);
        host.Step();

        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], input.Touches.Select(t => t.Phase));
        // The pointer stays with the first finger and ignores the second.
        Assert.Equal(new Vector2(100, 100), input.PointerPosition);
        // Pressing a finger that is already down logs an error and does not make the step throw.
        host.InputDevice.PointerDown(Vector2.Zero, 1);
        host.Step();
        Assert.True(host.LogSink.Contains(Tavlo.Engine.Logging.LogLevel.Error, "Finger 1 is already down"));
    }

    [Fact]
    public void KeysTextWheelAndClipboard()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        // Events keep their order: what follows the release of V waits for the frame of that release.
        host.InputDevice.Type("漢字");
        host.InputDevice.Scroll(1.5f);
        host.InputDevice.KeyDown(Key.LeftControl);
        host.InputDevice.Press(Key.V);
        host.Step();

        Assert.True(input.GetKeyDown(Key.V) && input.ControlHeld);
        Assert.Equal("漢字", input.TypedText);
        Assert.Equal(1.5f, input.MouseScrollDelta);
        // Typed text and wheel movement last one frame, while Control stays held because no
        // release was queued.
        host.Step();
        Assert.True(input.GetKeyUp(Key.V));
        Assert.False(input.GetKey(Key.V));
        Assert.True(input.GetKey(Key.LeftControl));
        Assert.Equal("", input.TypedText);
        Assert.Equal(0, input.MouseScrollDelta);

        input.ClipboardText = "コピー";
        Assert.Equal("コピー", host.InputDevice.Clipboard);
    }
}
