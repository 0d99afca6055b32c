using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Keeps the ALSA library's own error lines off standard error. On a machine without a sound card it
/// prints dozens of them while the sound device is looked for; the sound device's one warning says
/// what the player needs to know.
/// </summary>
public static class AlsaErrors
{
    /// <summary>Installs a silent error handler in the process's ALSA library, when there is one; true when installed.</summary>
    public static unsafe bool Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint library))
            return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler))
            return false;
        // The library stays loaded for the process: the sound device opens the same one later.
        var set = (delegate* unmanaged[Cdecl]<nint, int>)setHandler;
        return set((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore) == 0;
    }

    // The C handler is variadic; the fixed arguments are all it reads, and it reads none.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
