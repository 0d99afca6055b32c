using System.Runtime.InteropServices;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Hands the C heap's free pages back to the system. Textures freed on a software rasteriser live in
/// that heap, and glibc keeps what it freed unless asked, so a scene's pictures would stay resident.
/// </summary>
internal static partial class NativeHeap
{
    // Blocks from this size up get pages of their own, handed back when freed.
    private const int LargeBlockBytes = 1024 * 1024;
    // Free memory the heap's top may keep: the fixed size above would also fix this at its default
    // 128 KB, and the heap would then shrink and grow again around the renderer's blocks every frame.
    private const int KeptTopBytes = 32 * 1024 * 1024;
    private const int MallocTrimThreshold = -1;
    private const int MallocMmapThreshold = -3;

    /// <summary>
    /// Gives every block of a megabyte or more pages of its own, which go back to the system when it
    /// is freed. glibc otherwise raises that size to the largest block freed so far, so after the first
    /// texture or decoded picture is freed the next ones come from the heap and stay resident once
    /// freed, until a trim: each scene change would leave its pictures' memory behind. The scene change's
    /// <see cref="Trim"/> hands back what the heap's top keeps.
    /// </summary>
    public static void ReturnLargeBlocksAtOnce()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // Fixed thresholds also stop glibc moving them.
            _ = MallOpt(MallocTrimThreshold, KeptTopBytes);
            _ = MallOpt(MallocMmapThreshold, LargeBlockBytes);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) maps large blocks on its own.
        }
    }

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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
