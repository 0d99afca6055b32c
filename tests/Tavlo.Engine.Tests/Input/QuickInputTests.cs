/*
 * Checks that input quicker than a frame still reaches both the buttons of a small scene and the
 * raw input state. The constructor hooks the down, up and click of buttons A and B to one shared
 * list, so their order can be compared as a whole. A test queues events on the simulated device,
 * where they wait until the host steps; each step takes what one frame can show and leaves the
 * rest pending.
 */
using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Tests.UI;

namespace Tavlo.Engine.Tests.Input;

/// <summary>Input that comes and goes between two frames, as quick clicks, touchpad taps and fast typing do.</summary>
public sealed class QuickInputTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly List<string> _events = [];

    public QuickInputTests()
    {
        foreach (var (name, box) in new[] { ("A", new RectF(100, 100, 300, 300)), ("B", new RectF(600, 100, 300, 300)) })
        {
            var button = _ui.Button(name, box);
            button.OnPointerDownEvent.AddListener(_ => _events.Add(name + " down"));
            button.OnPointerUpEvent.AddListener(_ => _events.Add(name + " up"));
            button.OnClick.AddListener(() => _events.Add(name + " click"));
        }
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    private SimulatedInputDevice Device => _ui.Host.InputDevice;

    private InputState Input => _ui.Engine.Input;

    [Fact]
    public void APressAndReleaseInsideOneFrameAreATapAtThePressPositionForTheInterfaceAndTheRawState()
    {
        Device.Click(new Vector2(250, 250));
        // This point lies outside both buttons. If the move took effect before the release, the
        // tap on A would be lost.
        Device.MoveMouse(new Vector2(900, 1800));

        _ui.Host.Step();
        // The first frame shows the press alone; the release waits for the next one, so code that
        // polls once a frame cannot miss the tap.
        Assert.Equal(["A down"], _events);
        Assert.Equal(new Touch(0, new Vector2(250, 250), TouchPhase.Began), Assert.Single(Input.Touches));
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));

        _ui.Host.Step();
        Assert.Equal(["A down", "A up", "A click"], _events);
        // The release frame still reports the press position, not the later move, so the up lands
        // on A and counts as a click.
        Assert.Equal(new Touch(0, new Vector2(250, 250), TouchPhase.Ended), Assert.Single(Input.Touches));
        Assert.True(Input.GetMouseButtonUp(0) && !Input.GetMouseButton(0));

        // Further frames add no events, and the waiting move now reaches the pointer position.
        _ui.Host.Step(3);
        Assert.Equal(3, _events.Count);
        Assert.Equal(new Vector2(900, 1800), Input.PointerPosition);
    }

    [Fact]
    public void TwoQuickTapsInsideOneFrameAreTwoClicksInTheirOrder()
    {
        Device.Click(new Vector2(750, 250));
        Device.Click(new Vector2(250, 250));
        Device.Click(new Vector2(250, 250));

        // Three clicks need a frame for each press and each release, so six steps empty the queue.
        _ui.Host.Step(6);

        Assert.Equal(["B down", "B up", "B click", "A down", "A up", "A click", "A down", "A up", "A click"], _events);
        Assert.Equal(0, Device.PendingEvents);
    }

    [Fact]
    public void AQuickKeyPressIsSeenOnceAndTwoAreSeenTwice()
    {
        Device.Press(Key.Enter);
        Device.Press(Key.Backspace);
        Device.Press(Key.Backspace);
        var seen = new List<string>();
        for (int frame = 0; frame < 6; frame++)
        {
            _ui.Host.Step();
            foreach (var key in new[] { Key.Enter, Key.Backspace })
            {
                if (Input.GetKeyDown(key))
                    seen.Add($"{frame}: {key} pressed");
                if (Input.GetKeyUp(key))
                    seen.Add($"{frame}: {key} released");
            }
        }

        // The release of Enter and the first Backspace press share frame 1, being different keys.
        // The second Backspace press cannot share frame 2 with the release of the same key and
        // waits for frame 3.
        Assert.Equal(["0: Enter pressed", "1: Enter released", "1: Backspace pressed", "2: Backspace released", "3: Backspace pressed", "4: Backspace released"], seen);
    }

    [Fact]
    public void EmulatedPinchFingersOverAButtonNeverPressItNorStopTheFirstFingersTap()
    {
        // Both fingers start inside A, which spans 100 to 400, and stay inside it when they move
        // to 120 and 380.
        Device.PointerDown(new Vector2(150, 250), fingerId: 1, emulated: true);
        Device.PointerDown(new Vector2(350, 250), fingerId: 2, emulated: true);
        _ui.Host.Step();
        Device.PointerMove(new Vector2(120, 250), fingerId: 1);
        Device.PointerMove(new Vector2(380, 250), fingerId: 2);
        _ui.Host.Step();
        // Emulated fingers count as touches in the raw state but give the buttons no events.
        Assert.Equal(2, Input.TouchCount);
        Assert.Empty(_events);

        // An ordinary tap on B works while both emulated fingers are still down.
        _ui.Host.Tap(750, 250);
        Assert.Equal(["B down", "B up", "B click"], _events);

        Device.PointerUp(1);
        Device.PointerUp(2);
        _ui.Host.Step(2);
        // Lifting the emulated fingers over A adds neither an up nor a click.
        Assert.Equal(3, _events.Count);
        Assert.Equal(0, Input.TouchCount);
    }
}
