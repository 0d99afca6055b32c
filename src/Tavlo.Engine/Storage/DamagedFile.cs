using System.Globalization;

namespace Tavlo.Engine.Storage;

/// <summary>
/// Moves a file that cannot be read as what it should hold out of the way, so that the next save
/// does not destroy what it held: to NAME.damaged, or NAME.damaged.2, .3, … when earlier ones are
/// kept there.
/// </summary>
public static class DamagedFile
{
    public const string Suffix = ".damaged";

    /// <summary>The first name a damaged <paramref name="path"/> is moved to.</summary>
    public static string FirstAsidePath(string path) => path + Suffix;

    /// <summary>
    /// Moves <paramref name="path"/> to the first free aside name and answers that name. Never
    /// replaces an earlier damaged file. Raises <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be moved; it then stays where it is.
    /// </summary>
    public static string SetAside(string path)
    {
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? FirstAsidePath(path) : FirstAsidePath(path) + "." + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            // Taken between the look and the move: try the next number.
            catch (IOException) when (File.Exists(path) && (File.Exists(aside) || Directory.Exists(aside)))
            {
            }
        }
    }
}
