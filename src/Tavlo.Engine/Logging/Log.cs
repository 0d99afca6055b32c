namespace Tavlo.Engine.Logging;

/// <summary>
/// The engine's log: three levels, fanned out to every sink. Thread-safe; a sink that throws is
/// dropped from that line only, so logging can never break the frame loop.
/// </summary>
public sealed class Log
{
    private ILogSink[] _sinks;

    public Log(params ILogSink[] sinks) => _sinks = sinks;

    public void AddSink(ILogSink sink)
    {
        lock (this) _sinks = [.. _sinks, sink];
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Error(string message, Exception exception) => Write(LogLevel.Error, $"{message}: {exception}");

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink must not take the caller down; the other sinks still get the line.
            }
        }
    }
}
