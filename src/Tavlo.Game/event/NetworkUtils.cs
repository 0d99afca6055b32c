using System.Collections;
using Tavlo.Engine.Tasks;

namespace Tavlo.Game;

/// <summary>Fetches the content server's status text for the event-ending controller.</summary>
public static class NetworkUtils
{
    /// <summary>A status reply longer than this cannot be a status code; such a reply counts as a failed fetch.</summary>
    public const int MAX_STATUS_BYTES = 64 * 1024;

    /// <summary>The status endpoint of the content server named by the settings.</summary>
    public static string RELEASE_URL => GameRuntime.Settings.ContentServer + "/status";

    /// <summary>The address actually fetched; set at the start of every fetch.</summary>
    public static string TimeURL = "";

    /// <summary>The zero date; the device clock, not the server, keeps the event's time.</summary>
    public static DateTime CurrentTime { get; set; }

    static NetworkUtils() => GameRuntime.RegisterReset(() =>
    {
        TimeURL = "";
        CurrentTime = default;
    });

    /// <summary>
    /// A task: fetches the status text and stores it, without quotes and line breaks, in
    /// <see cref="GameEndingManager.statusCode"/>. A failed fetch keeps the previous status.
    /// </summary>
    public static IEnumerator GetNetworkTime()
    {
        var engine = GameRuntime.RunningEngine;
        TimeURL = RELEASE_URL;
        var fetch = engine.Http.Get(TimeURL);
        while (!fetch.IsDone)
            yield return Wait.EndOfFrame;

        CurrentTime = default;
        if (fetch.Error != null)
            yield break;
        if (fetch.Bytes is { Length: > MAX_STATUS_BYTES } body)
        {
            GameRuntime.Log.Warning($"Status reply too large: {body.Length} bytes");
            yield break;
        }
        GameEndingManager.statusCode = (fetch.Text ?? "").Replace("\"", "").Replace("\n", "").Replace("\r", "");
    }
}
