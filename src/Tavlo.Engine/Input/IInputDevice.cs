namespace Tavlo.Engine.Input;

/// <summary>What only a backend can tell: touches, mouse, keys, typed text, and the clipboard.</summary>
public interface IInputDevice
{
    /// <summary>Reads this frame's input; called once per frame before any behaviour runs.</summary>
    InputFrame Poll();

    string? GetClipboardText();

    void SetClipboardText(string text);
}
