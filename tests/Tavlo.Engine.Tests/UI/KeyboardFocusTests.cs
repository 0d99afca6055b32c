using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.UI;

public sealed class KeyboardFocusTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly List<string> _clicks = [];

    public void Dispose() => _ui.Dispose();

    private EventSystem Events => _ui.Engine.GetSystem<EventSystem>()!;

    private string? FocusedName => Events.Focused?.Name;

    private Button Button(string name, RectF at, Transform? parent = null)
    {
        var button = _ui.Button(name, at, parent);
        button.OnClick.AddListener(() => _clicks.Add(name));
        return button;
    }

    [Fact]
    public void TabAndArrowsWalkTheTappableButtonsInReadingOrderAndWrap()
    {
        // Built out of order; the two top ones share a row although their tops differ.
        Button("Bottom", new RectF(100, 1500, 300, 150));
        Button("TopRight", new RectF(700, 120, 300, 150));
        Button("TopLeft", new RectF(100, 100, 300, 150));
        Button("Disabled", new RectF(100, 800, 300, 150)).Interactable = false;
        Button("Hidden", new RectF(500, 800, 300, 150)).GameObject.SetActive(false);
        Button("OffScreen", new RectF(2000, 800, 300, 150));
        _ui.Host.Step();

        var seen = new List<string?>();
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Left, Key.Up, Key.Down, Key.Right })
        {
            _ui.Host.Press(key);
            seen.Add(FocusedName);
        }
        Assert.Equal(["TopLeft", "TopRight", "Bottom", "TopLeft", "Bottom", "TopRight", "Bottom", "TopLeft"], seen);

        _ui.Host.InputDevice.KeyDown(Key.LeftShift);
        _ui.Host.Press(Key.Tab);
        _ui.Host.InputDevice.KeyUp(Key.LeftShift);
        Assert.Equal("Bottom", FocusedName);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void TheFirstKeyRingsTheScreensMainActionWhileATapCouldPressIt()
    {
        Button("Start", new RectF(0, 0, 1080, 1920)).FocusFirst = true;
        Button("Gear", new RectF(900, 40, 120, 120));
        _ui.Host.Step();

        _ui.Host.Press(Key.Enter);
        Assert.Equal("Start", FocusedName);
        _ui.Host.Press(Key.Enter);
        Assert.Equal(["Start"], _clicks);
        // Reading order still rules Tab: from the main action on, round to the gear.
        _ui.Host.Press(Key.Tab);
        Assert.Equal("Gear", FocusedName);
    }

    [Fact]
    public void AVeilKeepsTheFocusAndEscOnThePopupAboveIt()
    {
        var back = Button("Back", new RectF(40, 40, 200, 120));
        back.PressKeys.Add(Key.Escape);
        Button("Play", new RectF(400, 900, 300, 150));
        var popup = _ui.NewCanvas("Popup", sortingOrder: 10);
        _ui.Image("Veil", new RectF(0, 0, 1080, 1920), popup.Transform, Color.Clear);
        var close = Button("Close", new RectF(400, 1200, 300, 150), popup.Transform);
        close.PressKeys.Add(Key.Escape);
        Button("Ok", new RectF(400, 1000, 300, 150), popup.Transform);
        _ui.Host.Step();

        Assert.Equal(["Ok", "Close"], Events.FocusOrder().Select(c => c.GameObject.Name));
        _ui.Host.Press(Key.Escape);
        Assert.Equal(["Close"], _clicks);

        popup.GameObject.SetActive(false);
        _ui.Host.Press(Key.Escape);
        Assert.Equal(["Close", "Back"], _clicks);

        back.Interactable = false;
        int unhandled = 0;
        Events.CancelUnhandled.AddListener(() => unhandled++);
        _ui.Host.Press(Key.Escape);
        Assert.Equal(1, unhandled);
        Assert.Equal(["Close", "Back"], _clicks);
    }

    [Fact]
    public void TheFirstKeyOnlyShowsTheRingEnterThenPressesAndAMouseMoveHidesIt()
    {
        Button("A", new RectF(100, 100, 300, 150));
        Button("B", new RectF(100, 500, 300, 150));
        _ui.Host.Step();

        _ui.Host.Press(Key.Enter);
        Assert.True(Events.FocusVisible);
        Assert.Equal("A", FocusedName);
        Assert.Empty(_clicks);

        _ui.Host.Press(Key.Enter);
        Assert.Equal(["A"], _clicks);

        _ui.Host.InputDevice.MoveMouse(new Vector2(900, 900));
        _ui.Host.Step();
        _ui.Host.InputDevice.MoveMouse(new Vector2(910, 900));
        _ui.Host.Step();
        Assert.False(Events.FocusVisible);

        // The keys go on from what the mouse pressed last.
        _ui.Host.Tap(250, 575);
        _ui.Host.Press(Key.Space);
        Assert.Equal("B", FocusedName);
        Assert.Equal(["A", "B"], _clicks);
    }

    [Fact]
    public void AHeldKeyHoldsTheButtonDownAndClicksOnlyIfATapCouldStillReachIt()
    {
        var stone = Button("Stone", new RectF(400, 1500, 300, 300));
        stone.PressKeys.Add(Key.Space);
        var events = new List<string>();
        stone.OnPointerDownEvent.AddListener(_ => events.Add("down"));
        stone.OnPointerUpEvent.AddListener(_ => events.Add("up"));
        _ui.Host.Step();

        _ui.Host.InputDevice.KeyDown(Key.Space);
        _ui.Host.Step(10);
        Assert.True(stone.IsPressed);
        Assert.Equal(["down"], events);
        _ui.Host.InputDevice.KeyUp(Key.Space);
        _ui.Host.Step(2);
        Assert.Equal(["down", "up"], events);
        Assert.Equal(["Stone"], _clicks);

        // Covered while held: released, but not clicked.
        _ui.Host.InputDevice.KeyDown(Key.Space);
        _ui.Host.Step();
        var cover = _ui.NewCanvas("Cover", sortingOrder: 5);
        _ui.Image("Veil", new RectF(0, 0, 1080, 1920), cover.Transform, Color.Clear);
        _ui.Host.InputDevice.KeyUp(Key.Space);
        _ui.Host.Step(2);
        Assert.Equal(["down", "up", "down", "up"], events);
        Assert.Equal(["Stone"], _clicks);
    }

    [Fact]
    public void AFieldBeingEditedKeepsItsKeysAndEnterSubmitsIt()
    {
        var fonts = new UiScene(fonts: true);
        try
        {
            var rt = fonts.At("Name", new RectF(100, 100, 800, 120));
            rt.Add(new Image());
            var label = fonts.At("Text", new RectF(110, 100, 780, 120), rt).Add(new Text { FontSize = 60, Color = Color.Black });
            var field = rt.Add(new InputField { TextComponent = label });
            var ok = fonts.Button("Ok", new RectF(100, 400, 300, 150));
            var submitted = new List<string>();
            int clicks = 0;
            ok.OnClick.AddListener(() => clicks++);
            field.OnSubmit.AddListener(submitted.Add);
            fonts.Host.Step();
            var events = fonts.Engine.GetSystem<EventSystem>()!;

            fonts.Host.Press(Key.Tab);
            fonts.Host.Press(Key.Enter);
            Assert.True(field.IsFocused);
            fonts.Host.InputDevice.Press(Key.Space);
            fonts.Host.Type("a b");
            fonts.Host.Press(Key.Enter);
            Assert.False(field.IsFocused);
            Assert.Equal(["a b"], submitted);
            Assert.Equal(0, clicks);

            // Tab leaves a field being edited for the next control.
            fonts.Host.Press(Key.Enter);
            Assert.True(field.IsFocused);
            fonts.Host.Press(Key.Tab);
            Assert.False(field.IsFocused);
            Assert.Equal("Ok", events.Focused?.Name);
            Assert.True(events.Submit(ok));
            Assert.Equal(1, clicks);
        }
        finally
        {
            fonts.Dispose();
        }
    }
    [Fact]
    public void APadMovesTheFocusWithTheDPadAndTheStickPressesWithAAndGoesBackWithB()
    {
        Button("Top", new RectF(100, 100, 300, 150));
        Button("Bottom", new RectF(100, 500, 300, 150));
        var back = Button("Back", new RectF(700, 1700, 300, 150));
        back.PressKeys.Add(Key.Escape);
        _ui.Host.Step();
        var pad = _ui.Host.InputDevice;

        void tap(GamepadButtons button)
        {
            pad.Gamepad = button;
            _ui.Host.Step();
            pad.Gamepad = GamepadButtons.None;
            _ui.Host.Step();
        }

        tap(GamepadButtons.Down);
        Assert.Equal("Top", FocusedName);
        tap(GamepadButtons.Down);
        Assert.Equal("Bottom", FocusedName);
        // The stick leaning past half way is the d-pad; held, it moves once.
        pad.GamepadStick = new Vector2(0, -0.9f);
        _ui.Host.Step(5);
        pad.GamepadStick = Vector2.Zero;
        _ui.Host.Step();
        Assert.Equal("Top", FocusedName);

        pad.Gamepad = GamepadButtons.A;
        _ui.Host.Step(3);
        Assert.Empty(_clicks);
        pad.Gamepad = GamepadButtons.None;
        _ui.Host.Step();
        Assert.Equal(["Top"], _clicks);

        tap(GamepadButtons.B);
        Assert.Equal(["Top", "Back"], _clicks);
    }
}
