namespace Tavlo.Engine.Input;

/// <summary>The pad buttons the interface uses: the d-pad, the bottom face button (A) and the right one (B).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
    A = 16,
    B = 32,
}
