namespace Tavlo.ContentServer;

/// <summary>Requests and bytes of one served file over the last minute and the last hour.</summary>
public sealed record FileFigures(string Name, long MinuteRequests, long MinuteBytes, long HourRequests, long HourBytes)
{
    public FileFigures(string name, (long Requests, long Bytes) minute, (long Requests, long Bytes) hour)
        : this(name, minute.Requests, minute.Bytes, hour.Requests, hour.Bytes)
    {
    }
}
