using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Tavlo.Engine.Input;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Puts every mouse button, key, character and wheel message into an event queue the moment Windows
/// hands it to raylib's window. raylib keeps only the last state of each between two polls, which
/// loses a quick click, a touchpad tap or a quick key; its window library is linked in with no
/// callback setters to reach, so the window itself is subclassed: the window procedure is replaced
/// by one that reads the message and then passes every message on to the original procedure.
/// </summary>
[SupportedOSPlatform("windows")]
internal static unsafe class WindowProcedureHooks
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_NCDESTROY = 0x0082;

    // A window procedure carries no object; there is one raylib window per process. The procedure is a
    // static function, so no delegate has to be kept from the collector.
    private static nint s_window;
    private static nint s_original;
    private static WindowMessageInput? s_input;

    /// <summary>Subclasses raylib's open window; false with the reason when Windows refuses.</summary>
    public static bool TryInstall(InputEventQueue events, Func<Letterbox> letterbox, out string? error)
    {
        nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0)
        {
            error = "raylib names no window to read input from";
            return false;
        }
        var input = new WindowMessageInput(events, position => letterbox().ToReference(position));
        nint procedure = (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&WindowProcedure;
        // Nothing reaches the procedure until the next message is pumped on this thread, after these are set.
        Marshal.SetLastPInvokeError(0);
        nint original = SetWindowLongPtrW(window, GWLP_WNDPROC, procedure);
        if (original == 0)
        {
            error = $"the window procedure could not be replaced (error {Marshal.GetLastPInvokeError()})";
            return false;
        }
        (s_window, s_original, s_input) = (window, original, input);
        error = null;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint WindowProcedure(nint window, uint message, nuint wParam, nint lParam)
    {
        nint original = s_original;
        if (window == s_window)
            s_input?.Handle(message, wParam, lParam);
        nint result = CallWindowProcW(original, window, message, wParam, lParam);
        if (message == WM_NCDESTROY && window == s_window)
            (s_window, s_input) = (0, null);
        return result;
    }

    [DllImport("user32.dll", SetLastError = true)]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);
}
