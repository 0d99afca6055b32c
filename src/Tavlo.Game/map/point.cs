using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>A spot of the avatar's route; the spots are the children of the object named "points", in order.</summary>
// The scene set-up's own name for it.
#pragma warning disable CS8981
public class point : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Seconds the avatar takes to turn when a leg towards this spot is set up after an arrival; 0 = no turn.</summary>
    public float rtime = 1;
}
