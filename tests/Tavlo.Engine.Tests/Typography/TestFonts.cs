/*
 * Reads the regular and bold font files once, on first use, and builds a new FontLibrary from the
 * shared bytes at each call. A missing file gives null, which NewLibrary turns into a skipped
 * test.
 */
using Tavlo.Engine.Typography;

namespace Tavlo.Engine.Tests.Typography;

/// <summary>The bundled faces for tests; each caller gets its own faces (their caches are single-threaded).</summary>
internal static class TestFonts
{
    private static readonly Lazy<(byte[] Regular, byte[] Bold)?> Bytes = new(() =>
    {
        var folder = FontLocator.BundledFolder;
        var regular = Path.Combine(folder, FontLocator.RegularFileName);
        var bold = Path.Combine(folder, FontLocator.BoldFileName);
        return File.Exists(regular) && File.Exists(bold) ? (File.ReadAllBytes(regular), File.ReadAllBytes(bold)) : null;
    });

    public static FontLibrary NewLibrary()
    {
        // Skipping works by an exception, so call this from a SkippableFact or SkippableTheory;
        // past this line the value can't be null.
        Skip.If(Bytes.Value is null, $"The bundled font is missing from {FontLocator.BundledFolder}; build with network access to fetch it");
        var (regular, bold) = Bytes.Value!.Value;
        return new FontLibrary(FontFace.Load(regular, FontLocator.RegularFileName), FontFace.Load(bold, FontLocator.BoldFileName));
    }
}
