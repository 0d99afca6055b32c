namespace Tavlo.ContentServer;

/// <summary>The server's figures at one moment (<see cref="ServerFigures.Snapshot"/>).</summary>
public sealed record FiguresSnapshot
{
    /// <summary>The files served in the last hour, the most bytes first.</summary>
    public required IReadOnlyList<FileFigures> Files { get; init; }

    /// <summary>Clients that polled the status in the last five minutes.</summary>
    public required int Online { get; init; }

    /// <summary>Clients that fetched every archive of a first run, since the server started.</summary>
    public required long FirstRunDownloads { get; init; }

    public required long ClientErrorsLastMinute { get; init; }

    public required long ClientErrorsLastHour { get; init; }

    public required long ServerErrorsLastMinute { get; init; }

    public required long ServerErrorsLastHour { get; init; }

    /// <summary>Requests per minute over the last hour, the oldest minute first.</summary>
    public required IReadOnlyList<long> RequestsPerMinute { get; init; }

    /// <summary>Bytes per minute over the last hour, the oldest minute first.</summary>
    public required IReadOnlyList<long> BytesPerMinute { get; init; }
}
