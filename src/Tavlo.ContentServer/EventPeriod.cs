using Tavlo.Settings;

namespace Tavlo.ContentServer;

/// <summary>
/// Moves the served folder into an event period: "status" and the event-URL file together, as
/// <c>--status</c> and the operator console do.
/// </summary>
public static class EventPeriod
{
    // Switches of one process never interleave; two processes at once each leave whole files, the last one winning.
    private static readonly Lock Switching = new();

    /// <summary>
    /// Writes the period's status text and offers the ending reply for warning and ended ("-1" for
    /// normal). Both files are written to temporary names first and then renamed one after the other;
    /// turning the ending on renames the event-URL file first, so a game that reads the new status finds
    /// the ending reply already there. Returns false when the ending reply is not in the folder, in which
    /// case the event-URL file is left as it was.
    /// </summary>
    public static bool Set(string root, string period, TavloSettings settings)
    {
        string statusText = StatusFile.Text(period, settings);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"Content folder not found: {root}");
        bool endingOn = period != "normal";
        string? eventUrlText = EventUrlFile.Text(root, endingOn);
        string statusPath = Path.Combine(root, StatusFile.FileName), eventUrlPath = Path.Combine(root, EventUrlFile.FileName);
        lock (Switching)
        {
            string status = ReplacedFile.Stage(statusPath, statusText);
            string? eventUrl = null;
            try
            {
                if (eventUrlText is not null)
                    eventUrl = ReplacedFile.Stage(eventUrlPath, eventUrlText);
                if (eventUrl is not null && endingOn)
                    ReplacedFile.Commit(eventUrl, eventUrlPath);
                ReplacedFile.Commit(status, statusPath);
                if (eventUrl is not null && !endingOn)
                    ReplacedFile.Commit(eventUrl, eventUrlPath);
            }
            finally
            {
                // A committed file is gone from its temporary name; only what failed is left to remove.
                ReplacedFile.Discard(status);
                if (eventUrl is not null)
                    ReplacedFile.Discard(eventUrl);
            }
        }
        return eventUrlText is not null;
    }

    /// <summary>Offers the ending reply or "-1", under the same lock as <see cref="Set"/>.</summary>
    public static bool SwitchEnding(string root, bool on)
    {
        lock (Switching)
            return EventUrlFile.Switch(root, on);
    }
}
