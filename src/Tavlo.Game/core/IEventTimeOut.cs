namespace Tavlo.Game;

/// <summary>A controller whose idle time-out starts again on every scene change (the event-ending controller).</summary>
public interface IEventTimeOut
{
    void resetTimeOut();
}
