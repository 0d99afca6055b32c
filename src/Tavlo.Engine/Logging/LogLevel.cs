namespace Tavlo.Engine.Logging;

/// <summary>The log's levels; debug lines (such as every downloaded file) go to the log file only.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
