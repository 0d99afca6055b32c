namespace Tavlo.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
