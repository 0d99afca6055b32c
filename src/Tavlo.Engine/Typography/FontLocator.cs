using System.Diagnostics;
using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Typography;

/// <summary>
/// Finds the Japanese faces: the bundled ones next to the program, else a system CJK font through
/// fontconfig (used for both weights), else a clear error naming both places.
/// </summary>
public static class FontLocator
{
    public const string RegularFileName = "MPLUSRounded1c-Medium.ttf";
    public const string BoldFileName = "MPLUSRounded1c-ExtraBold.ttf";

    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>The paths of the regular and bold faces.</summary>
    public static (string Regular, string Bold) Locate(Log? log = null, string? bundledFolder = null, Func<string?>? systemFont = null)
    {
        var folder = bundledFolder ?? BundledFolder;
        var regular = Path.Combine(folder, RegularFileName);
        var bold = Path.Combine(folder, BoldFileName);
        if (File.Exists(regular))
            return (regular, File.Exists(bold) ? bold : regular);

        var system = (systemFont ?? FindSystemCjkFont)();
        if (system is not null && File.Exists(system))
        {
            log?.Warning($"The bundled font {regular} is missing; using the system font {system}");
            return (system, system);
        }
        throw new FileNotFoundException(
            $"No Japanese font: the bundled font {regular} is missing and fontconfig (fc-match :lang=ja) found no CJK font. "
            + "Rebuild to fetch the bundled font, or install a Japanese font (for example fonts-noto-cjk).", regular);
    }

    /// <summary>Asks fontconfig for a font that covers Japanese; null when fc-match is missing or has none.</summary>
    public static string? FindSystemCjkFont()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(":lang=ja");
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000) || process.ExitCode != 0 || output.Length == 0)
                return null;
            // fontconfig answers with its best match even when nothing covers Japanese; check the face.
            var face = FontFace.LoadFile(output);
            return face.HasGlyph('あ') && face.HasGlyph('日') ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
