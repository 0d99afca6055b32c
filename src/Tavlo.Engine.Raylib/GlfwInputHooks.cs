using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tavlo.Engine.Input;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Puts every mouse button, key, character and wheel event into an event queue the moment the window
/// library reports it. raylib itself keeps only the last state of each between two polls, which
/// loses a quick click, a touchpad tap or a quick key. raylib's own handlers still run first, so its
/// state stays right. The window library is linked into raylib with its names hidden, so the setters
/// are found in the library file's symbol table (Linux builds only).
/// </summary>
internal sealed unsafe class GlfwInputHooks
{
    private const int Release = 0;
    private const int Press = 1;
    private static readonly string[] s_setters =
        ["glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetScrollCallback"];

    // Native callbacks carry no object; there is one raylib window per process.
    private static GlfwInputHooks? s_installed;

    private readonly InputEventQueue _events;
    private readonly Func<Letterbox> _letterbox;
    private readonly IReadOnlyDictionary<KeyboardKey, Key> _keys;
    private nint _mouseButton, _key, _char, _scroll;

    private GlfwInputHooks(InputEventQueue events, Func<Letterbox> letterbox, IReadOnlyDictionary<KeyboardKey, Key> keys)
    {
        _events = events;
        _letterbox = letterbox;
        _keys = keys;
    }

    /// <summary>
    /// Where the window library's mouse, key, character and scroll callback setters are in memory, or
    /// why they cannot be found. Reads the library's file, so it may run on a worker while the first frame is made.
    /// </summary>
    public static nint[]? TryFindSetters(out string? error)
    {
        if (!OperatingSystem.IsLinux())
        {
            error = "the window library's callbacks are only reachable in the Linux build of raylib (and the window procedure on Windows)";
            return null;
        }
        if (!NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out var library))
        {
            error = "raylib's native library could not be found";
            return null;
        }
        nint anchor = NativeLibrary.GetExport(library, nameof(Raylib_cs.Raylib.GetWindowHandle));
        DlInfo info;
        if (dladdr(anchor, &info) == 0 || info.FileName == 0)
        {
            error = "raylib's native library file could not be found";
            return null;
        }
        string path = Marshal.PtrToStringUTF8(info.FileName)!;
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ElfSymbols.Find(path, [nameof(Raylib_cs.Raylib.GetWindowHandle), .. s_setters]);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error = $"{path} could not be read: {ex.Message}";
            return null;
        }
        if (!symbols.TryGetValue(nameof(Raylib_cs.Raylib.GetWindowHandle), out ulong anchorValue) || s_setters.Any(s => !symbols.ContainsKey(s)))
        {
            error = $"{path} does not list the window library's callback setters";
            return null;
        }
        error = null;
        // Every function of the library moved by the same offset when it was loaded.
        return s_setters.Select(name => (nint)((ulong)anchor - anchorValue + symbols[name])).ToArray();
    }

    /// <summary>Hooks the open window's input into <paramref name="events"/> (replacing hooks of a window closed before) through the setters <see cref="TryFindSetters"/> found.</summary>
    public static void Install(nint[] setters, InputEventQueue events, Func<Letterbox> letterbox, IReadOnlyDictionary<KeyboardKey, Key> keys)
    {
        // On Linux raylib's window handle is the window library's own window.
        nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        var hooks = s_installed = new GlfwInputHooks(events, letterbox, keys);
        hooks._mouseButton = Set(setters[0], window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        hooks._key = Set(setters[1], window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        hooks._char = Set(setters[2], window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
        hooks._scroll = Set(setters[3], window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
    }

    private static nint Set(nint setter, nint window, nint callback)
        => ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setter)(window, callback);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (s_installed is not { } hooks)
            return;
        if (hooks._mouseButton != 0)
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)hooks._mouseButton)(window, button, action, mods);
        var flag = button switch { 0 => MouseButtons.Left, 1 => MouseButtons.Right, 2 => MouseButtons.Middle, _ => MouseButtons.None };
        if (flag == MouseButtons.None)
            return;
        var at = hooks._letterbox().ToReference(Raylib_cs.Raylib.GetMousePosition());
        if (action == Press)
            hooks._events.ButtonDown(flag, at);
        else if (action == Release)
            hooks._events.ButtonUp(flag, at);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_installed is not { } hooks)
            return;
        if (hooks._key != 0)
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)hooks._key)(window, key, scancode, action, mods);
        // Held-key repeats are not presses.
        if (!hooks._keys.TryGetValue((KeyboardKey)key, out var mapped))
            return;
        if (action == Press)
            hooks._events.KeyDown(mapped);
        else if (action == Release)
            hooks._events.KeyUp(mapped);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        if (s_installed is not { } hooks)
            return;
        if (hooks._char != 0)
            ((delegate* unmanaged[Cdecl]<nint, uint, void>)hooks._char)(window, codepoint);
        if (Rune.TryCreate(codepoint, out var rune) && !Rune.IsControl(rune))
            hooks._events.Text(rune.ToString());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (s_installed is not { } hooks)
            return;
        if (hooks._scroll != 0)
            ((delegate* unmanaged[Cdecl]<nint, double, double, void>)hooks._scroll)(window, x, y);
        // As raylib reads the wheel: the larger of the two axes.
        hooks._events.Wheel((float)(Math.Abs(x) > Math.Abs(y) ? x : y));
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, DlInfo* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
