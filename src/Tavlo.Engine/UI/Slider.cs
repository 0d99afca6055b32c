using System.Numerics;

namespace Tavlo.Engine.UI;

/// <summary>
/// A value from 0 to 1 along a horizontal track. A press puts it under the finger and a drag takes
/// it along; with the focus, the left and right keys (a pad's d-pad) move it by <see cref="KeyStep"/>.
/// The fill stretches from the track's left end to the value and the handle stands on it.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    private float _value;
    private RectTransform? _fill;
    private RectTransform? _handle;

    /// <summary>0 to 1; setting it moves the fill and the handle and tells the listeners when it changed.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>How far one key moves the value; a key lands on a whole number of steps.</summary>
    public float KeyStep { get; set; } = 0.1f;

    /// <summary>The span the value maps across (the handle's travel); the slider's own rectangle when not set.</summary>
    public RectTransform? TrackRect { get; set; }

    /// <summary>Stretched from the track's left end to the value (its right anchor follows the value).</summary>
    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            Apply();
        }
    }

    /// <summary>Centred on the value (its anchors follow the value across; its pivot is its centre across).</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            Apply();
        }
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Sets the value and its look without telling the listeners (a value read back from storage).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>One key's move: <paramref name="steps"/> of <see cref="KeyStep"/> to the right (negative: to the left), when interactable.</summary>
    public void Step(int steps)
    {
        if (!IsInteractable() || KeyStep <= 0)
            return;
        Value = MathF.Round(_value / KeyStep + steps) * KeyStep;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // A key's press stands at the centre: it presses the control but does not move the value.
        if (eventData.PointerId != EventSystem.KeyPointerId && IsInteractable())
            MoveTo(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
            MoveTo(eventData.Position);
    }

    private void MoveTo(Vector2 screen)
    {
        var track = (TrackRect ?? Transform as RectTransform)?.ScreenRect;
        if (track is not { Width: > 0 } span)
            return;
        Value = (screen.X - span.X) / span.Width;
    }

    private void Set(float value, bool notify)
    {
        float clamped = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
        // Whole steps made of float sums come out a hair off them.
        clamped = MathF.Round(clamped, 4);
        if (clamped == _value)
            return;
        _value = clamped;
        Apply();
        if (notify)
            OnValueChanged.Invoke(_value);
    }

    private void Apply()
    {
        if (_fill is { } fill)
        {
            fill.AnchorMin = new Vector2(0, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(_value, fill.AnchorMax.Y);
        }
        if (_handle is { } handle)
        {
            handle.AnchorMin = new Vector2(_value, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(_value, handle.AnchorMax.Y);
            handle.Pivot = new Vector2(0.5f, handle.Pivot.Y);
        }
    }
}
