using Tavlo.Settings;

namespace Tavlo.ContentServer;

/// <summary>How a <see cref="ContentServerHost"/> runs beside serving its folder.</summary>
public sealed record ContentServerOptions
{
    /// <summary>
    /// The event's settings: the status codes the operator console writes, and the operator password
    /// that turns the console on. Without a password there is no console.
    /// </summary>
    public TavloSettings Settings { get; init; } = new();

    /// <summary>The clock of the console's sessions, figures and audit log.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
