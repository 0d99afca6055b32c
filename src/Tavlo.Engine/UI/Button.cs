using Tavlo.Engine.Input;

namespace Tavlo.Engine.UI;

/// <summary>A pressable control: click listeners, and pointer-down and pointer-up listeners for press-and-hold controls.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Keys that press this button wherever the focus is, while a tap could press it (Esc for a back or close button).</summary>
    public ISet<Key> PressKeys { get; } = new HashSet<Key>();

    public UiEvent<PointerEventData> OnPointerDownEvent { get; } = new();

    public UiEvent<PointerEventData> OnPointerUpEvent { get; } = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
            OnPointerDownEvent.Invoke(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        bool wasPressed = IsPressed;
        base.OnPointerUp(eventData);
        if (wasPressed)
            OnPointerUpEvent.Invoke(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            OnClick.Invoke();
    }

    /// <summary>Clicks from code (keyboard, tests), as a tap would when interactable.</summary>
    public void Click()
    {
        if (IsInteractable())
            OnClick.Invoke();
    }
}
