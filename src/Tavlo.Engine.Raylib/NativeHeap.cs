using System.Runtime.InteropServices;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Hands the C heap's free pages back to the system. Textures freed on a software rasteriser live in
/// that heap, and glibc keeps what it freed unless asked, so a scene's pictures would stay resident.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // It answers only whether anything was handed back.
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has no such call; its heap returns memory on its own.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
