namespace Tavlo.Game;

/// <summary>Hops in series of two. No scene of the game places it: the map's markers hop with <see cref="pyokopyoko1"/>.</summary>
public class pyokopyoko2 : PyokoHop
{
    protected override bool seriesEnded() => iy > 1;
}
