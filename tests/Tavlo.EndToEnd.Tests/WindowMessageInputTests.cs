using System.Numerics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Raylib;
using static Tavlo.Engine.Raylib.WindowMessageInput;

namespace Tavlo.EndToEnd.Tests;

/// <summary>Windows' input messages as the window procedure hands them over, turned into queued events (the real hook runs in the Wine road).</summary>
public sealed class WindowMessageInputTests
{
    private readonly InputEventQueue _events = new();
    private readonly InputFrame _frame = new();
    private readonly WindowMessageInput _input;

    public WindowMessageInputTests()
    {
        // Client pixels to reference pixels: a window of half the reference's size.
        _input = new WindowMessageInput(_events, p => p * 2);
    }

    private InputFrame Poll()
    {
        _events.Fill(_frame);
        return _frame;
    }

    private static nint At(int x, int y) => (nint)(((y & 0xFFFF) << 16) | (x & 0xFFFF));

    private static nint KeyInfo(int scanCode, bool extended = false, bool repeat = false)
        => (nint)((scanCode << 16) | (extended ? 1 << 24 : 0) | (repeat ? 1 << 30 : 0));

    private static nuint Wheel(int delta) => (nuint)((delta & 0xFFFF) << 16);

    [Fact]
    public void AClickQuickerThanAFrameIsAPressThenAReleaseAtItsOwnPosition()
    {
        _input.Handle(WM_LBUTTONDOWN, 1, At(100, 200));
        _input.Handle(WM_LBUTTONUP, 0, At(101, 201));

        var first = Poll();
        Assert.Equal((MouseButtons.Left, MouseButtons.Left), (first.MousePressed, first.MouseDown));
        Assert.Equal(new Vector2(200, 400), first.MousePosition);
        var second = Poll();
        Assert.Equal((MouseButtons.Left, MouseButtons.None), (second.MouseReleased, second.MouseDown));
        Assert.Equal(new Vector2(202, 402), second.MousePosition);

        // A captured mouse let go left of the window: the position is signed.
        _input.Handle(WM_RBUTTONDOWN, 2, At(10, 10));
        _input.Handle(WM_RBUTTONUP, 0, At(-5, 10));
        Poll();
        Assert.Equal(new Vector2(-10, 20), Poll().MousePosition);
    }

    public static TheoryData<uint, int, nint, Key?> KeyMessages() => new()
    {
        { WM_KEYDOWN, 0x41, KeyInfo(0x1E), Key.A },
        { WM_KEYDOWN, 0x39, KeyInfo(0x0A), Key.Digit9 },
        { WM_KEYDOWN, 0x7A, KeyInfo(0x57), Key.F11 },
        { WM_KEYDOWN, 0x10, KeyInfo(0x2A), Key.LeftShift },
        { WM_KEYDOWN, 0x10, KeyInfo(0x36), Key.RightShift },
        { WM_KEYDOWN, 0x11, KeyInfo(0x1D), Key.LeftControl },
        { WM_KEYDOWN, 0x11, KeyInfo(0x1D, extended: true), Key.RightControl },
        { WM_SYSKEYDOWN, 0x12, KeyInfo(0x38), Key.LeftAlt },
        { WM_KEYDOWN, 0x0D, KeyInfo(0x1C), Key.Enter },
        { WM_KEYDOWN, 0x0D, KeyInfo(0x1C, extended: true), null },
        { WM_KEYDOWN, 0xBA, KeyInfo(0x27), null },
    };

    [Theory]
    [MemberData(nameof(KeyMessages))]
    public void AKeyMessageIsTheKeyTheGameKnows(uint message, int virtualKey, nint info, Key? expected)
    {
        _input.Handle(message, (nuint)virtualKey, info);
        _input.Handle(message == WM_SYSKEYDOWN ? WM_SYSKEYUP : WM_KEYUP, (nuint)virtualKey, info);

        var first = Poll();
        Assert.Equal(expected is { } key ? [key] : [], first.KeysPressed);
        Assert.Equal(expected is { } released ? [released] : [], Poll().KeysReleased);
    }

    [Fact]
    public void AHeldKeysRepeatsAreNoPressesAndAReleaseWithoutAPressIsNothing()
    {
        _input.Handle(WM_KEYUP, 0x42, KeyInfo(0x30));
        _input.Handle(WM_KEYDOWN, 0x41, KeyInfo(0x1E));
        _input.Handle(WM_KEYDOWN, 0x41, KeyInfo(0x1E, repeat: true));
        _input.Handle(WM_KEYDOWN, 0x41, KeyInfo(0x1E, repeat: true));

        var frame = Poll();
        Assert.Equal([Key.A], frame.KeysPressed);
        Assert.Empty(frame.KeysReleased);
        Assert.Empty(Poll().KeysPressed);
    }

    [Fact]
    public void CharactersArriveWholeWithSurrogatePairsJoinedAndControlsLeftOut()
    {
        foreach (char unit in "日本\b\r" + "\U0001F600" + "a")
            _input.Handle(WM_CHAR, unit, 1);
        // A low half without its high half, and the probe that asks whether the window takes WM_UNICHAR.
        _input.Handle(WM_CHAR, 0xDE00, 1);
        _input.Handle(WM_UNICHAR, 0xFFFF, 0);
        _input.Handle(WM_UNICHAR, 0x1F601, 0);

        Assert.Equal("日本\U0001F600a\U0001F601", Poll().Text);
    }

    [Fact]
    public void EveryWheelNotchCountsAndTiltingRightIsANegativeStep()
    {
        _input.Handle(WM_MOUSEWHEEL, Wheel(120), 0);
        _input.Handle(WM_MOUSEWHEEL, Wheel(240), 0);
        _input.Handle(WM_MOUSEWHEEL, Wheel(-120), 0);
        Assert.Equal(2f, Poll().Wheel);

        _input.Handle(WM_MOUSEHWHEEL, Wheel(120), 0);
        Assert.Equal(-1f, Poll().Wheel);
    }

    [Fact]
    public void LosingTheFocusReleasesWhatIsHeld()
    {
        _input.Handle(WM_KEYDOWN, 0x11, KeyInfo(0x1D));
        _input.Handle(WM_LBUTTONDOWN, 1, At(30, 40));
        _input.Handle(WM_MOUSEMOVE, 1, At(35, 45));
        Poll();

        _input.Handle(WM_KILLFOCUS, 0, 0);
        var frame = Poll();
        Assert.Equal([Key.LeftControl], frame.KeysReleased);
        Assert.Equal((MouseButtons.Left, MouseButtons.None), (frame.MouseReleased, frame.MouseDown));
        Assert.Equal(new Vector2(70, 90), frame.MousePosition);

        // Nothing is held any more: a second loss releases nothing again.
        _input.Handle(WM_KILLFOCUS, 0, 0);
        Assert.Equal((MouseButtons.None, 0), (Poll().MouseReleased, _frame.KeysReleased.Count));
    }
}
