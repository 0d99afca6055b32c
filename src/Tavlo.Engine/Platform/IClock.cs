namespace Tavlo.Engine.Platform;

/// <summary>The wall clock as the player's device sees it; a seam so tests can fix the date.</summary>
public interface IClock
{
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }
}
