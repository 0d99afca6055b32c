using System.Globalization;
using Tavlo.Engine.Platform;

namespace Tavlo.Engine.Logging;

/// <summary>
/// Writes "[LEVEL] HH:mm:ss.fff message" lines: information to standard output, warnings and errors
/// to standard error; debug lines are left to the log file. Thread-safe.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _output;
    private readonly TextWriter _errorOutput;
    private readonly IClock _clock;
    private readonly Lock _lock = new();

    public ConsoleLogSink(TextWriter? output = null, TextWriter? errorOutput = null, IClock? clock = null)
    {
        _output = output ?? Console.Out;
        _errorOutput = errorOutput ?? Console.Error;
        _clock = clock ?? new SystemClock();
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug)
            return;
        var writer = level == LogLevel.Info ? _output : _errorOutput;
        string line = string.Create(CultureInfo.InvariantCulture, $"{Prefix(level)} {_clock.Now:HH:mm:ss.fff} {message}");
        lock (_lock)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[DEBUG]",
        LogLevel.Info => "[INFO]",
        LogLevel.Warning => "[WARNING]",
        _ => "[ERROR]",
    };
}
