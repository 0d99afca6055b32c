using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.UI;

/// <summary>A slider across x 100 to 500 (its track), with a button under it to walk the focus to.</summary>
public sealed class SliderTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Slider _slider;
    private readonly RectTransform _fill;
    private readonly RectTransform _handle;
    private readonly List<float> _changes = [];

    public SliderTests()
    {
        var root = _ui.At("Slider", new RectF(100, 400, 400, 100));
        root.Add(new Image { Color = Color.Clear });
        _fill = root.Child("Fill").Fill();
        _handle = root.Child("Handle").Pin(Anchor.Left, new Vector2(40));
        _slider = root.Add(new Slider { FillRect = _fill, HandleRect = _handle });
        _slider.OnValueChanged.AddListener(_changes.Add);
        _ui.Button("Below", new RectF(100, 800, 300, 150));
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    private EventSystem Events => _ui.Engine.GetSystem<EventSystem>()!;

    [Fact]
    public void ATapPutsTheValueUnderTheFingerAndTheFillAndHandleFollow()
    {
        _ui.Host.Tap(200, 450);

        Assert.Equal(0.25f, _slider.Value, 3);
        Assert.Equal([0.25f], _changes);
        Assert.Equal(200, _fill.ScreenRect.XMax, 1);
        Assert.Equal(200, _handle.ScreenRect.Center.X, 1);
    }

    [Fact]
    public void ADragTakesTheValueAlongAndStopsAtTheEnds()
    {
        _ui.Host.PointerDown(300, 450);
        _ui.Host.Step();
        Assert.Equal(0.5f, _slider.Value, 3);

        foreach (float x in new[] { 340f, 420f, 460f })
        {
            _ui.Host.PointerMove(x, 470);
            _ui.Host.Step();
        }
        Assert.Equal(0.9f, _slider.Value, 3);
        // Far past the end, and off the slider's own height: the drag still holds it.
        _ui.Host.PointerMove(900, 700);
        _ui.Host.Step();
        Assert.Equal(1f, _slider.Value);
        _ui.Host.PointerMove(-50, 700);
        _ui.Host.Step();
        _ui.Host.PointerUp();
        _ui.Host.Step();

        Assert.Equal(0f, _slider.Value);
        Assert.Equal(0f, _changes[^1]);
    }

    [Fact]
    public void WithTheFocusLeftAndRightStepTheValueWhileUpAndDownStillMoveTheFocus()
    {
        _slider.SetValueWithoutNotify(0.53f);
        Assert.Empty(_changes);
        _ui.Host.Press(Key.Tab);
        Assert.Same(_slider.GameObject, Events.Focused);

        _ui.Host.Press(Key.Right);
        Assert.Equal(0.6f, _slider.Value, 3);
        _ui.Host.Press(Key.Left);
        _ui.Host.Press(Key.Left);
        Assert.Equal(0.4f, _slider.Value, 3);
        // Enter presses the slider as a key does, at its centre, without moving the value.
        _ui.Host.Press(Key.Enter);
        Assert.Equal(0.4f, _slider.Value, 3);
        for (int i = 0; i < 6; i++)
            _ui.Host.Press(Key.Left);
        Assert.Equal(0f, _slider.Value);

        _ui.Host.Press(Key.Down);
        Assert.Equal("Below", Events.Focused?.Name);
        _ui.Host.Press(Key.Right);
        Assert.Equal("Slider", Events.Focused?.Name);
        Assert.Equal(0f, _slider.Value);
    }

    [Fact]
    public void ThePadsDPadStepsTheFocusedSlider()
    {
        var pad = _ui.Host.InputDevice;
        _ui.Host.Press(Key.Tab);
        _slider.SetValueWithoutNotify(0.5f);

        pad.Gamepad = GamepadButtons.Right;
        _ui.Host.Step(3);
        pad.Gamepad = GamepadButtons.None;
        _ui.Host.Step();

        Assert.Equal(0.6f, _slider.Value, 3);
        Assert.Same(_slider.GameObject, Events.Focused);
    }

    [Fact]
    public void ANotInteractableSliderIgnoresTapsAndKeys()
    {
        _slider.Interactable = false;
        _ui.Host.Tap(400, 450);
        _slider.Step(1);

        Assert.Equal(0f, _slider.Value);
        Assert.Empty(_changes);
    }
}
