namespace Tavlo.Game;

/// <summary>A servant of the current group saved across scene changes.</summary>
public class ServantStatus
{
    public int servantId;
    /// <summary>Seconds since the app started when its marker was shown.</summary>
    public float timeStamp;
    public float liveTime;
}
