namespace Tavlo.Game;

/// <summary>Hops in series of two.</summary>
public class pyokopyoko2 : PyokoHop
{
    protected override bool seriesEnded() => iy > 1;
}
