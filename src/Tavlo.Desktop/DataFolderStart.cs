using System.Diagnostics.CodeAnalysis;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Raylib;

namespace Tavlo.Desktop;

/// <summary>
/// The first step of a start, before anything opens a file in the data folder (the log included):
/// the folder is created when missing, checked writable and locked for this run; a second start on a
/// folder in use leaves it untouched.
/// </summary>
public static class DataFolderStart
{
    /// <summary>
    /// The program's folders with the data folder taken for this run, or false once the player has
    /// been told (on the console and in a message window) why the program does not start.
    /// </summary>
    public static bool TryTake(DesktopOptions options, Log log, [NotNullWhen(true)] out AppFolders? folders, [NotNullWhen(true)] out DataFolderLock? folderLock)
    {
        folderLock = null;
        string reason;
        DataFolderLock.Refusal refusal;
        try
        {
            folders = AppFolders.Default(options.DataDir);
            refusal = DataFolderLock.TryTake(folders.PersistentData, out folderLock, out reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            folders = null;
            refusal = DataFolderLock.Refusal.NotWritable;
            reason = ex.Message;
        }
        if (refusal == DataFolderLock.Refusal.None && folders != null && folderLock != null)
        {
            if (!folderLock.Locked)
                log.Warning($"The data folder {folders.PersistentData} cannot be locked, so a second game on it would not be stopped: {reason}");
            return true;
        }
        string folder = folders?.PersistentData ?? options.DataDir ?? "";
        if (refusal == DataFolderLock.Refusal.InUse)
        {
            log.Error($"Tavlo is already running on the data folder {folder}; this start leaves it alone and quits");
            MessageWindow.Show("Tavlo はすでに起動しています", "先に起動した Tavlo をお使いください。\n同じデータフォルダーでは一つだけ動かせます。", log, options.Frames, options.Screenshot);
        }
        else
        {
            log.Error($"The data folder {folder} cannot be written: {reason}");
            MessageWindow.Show("データフォルダーに書き込めません", $"{Shortened(folder)}\n書き込みの権限と空き容量を確かめてから\nもう一度起動してください。", log, options.Frames, options.Screenshot);
        }
        folders = null;
        return false;
    }

    // The message window is narrow; the path's start and end say where it is.
    private static string Shortened(string path) => path.Length <= 44 ? path : path[..20] + "…" + path[^23..];
}
