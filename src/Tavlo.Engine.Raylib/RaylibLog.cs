using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Routes raylib's own warnings and errors into the engine log. raylib has one process-wide log
/// callback, so the target is process-wide too; information lines are dropped (raylib logs every load).
/// </summary>
public static class RaylibLog
{
    private static Log? s_target;
    // Per thread: the sound device opens on a worker while the window opens, and the window's lines still count.
    [ThreadStatic]
    private static int t_muted;

    /// <summary>Sends raylib's warnings and errors to <paramref name="log"/> from now on.</summary>
    public static unsafe void Attach(Log log)
    {
        s_target = log;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Drops raylib's lines from this thread while <paramref name="action"/> runs (a failure it reports is reported by the caller instead).</summary>
    public static T Muted<T>(Func<T> action)
    {
        t_muted++;
        try
        {
            return action();
        }
        finally
        {
            t_muted--;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = s_target;
        if (log is null || t_muted > 0 || level < (int)TraceLogLevel.Warning)
            return;
        string message;
        try
        {
            message = Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
        }
        catch (Exception ex)
        {
            message = $"(unreadable message: {ex.Message})";
        }
        if (level == (int)TraceLogLevel.Warning)
            log.Warning($"raylib: {message}");
        else
            log.Error($"raylib: {message}");
    }
}
