namespace Tavlo.Game;

/// <summary>Hops two, pauses, hops once, pauses, and so on; <see cref="fstjump"/> marks the single-hop series. No scene of the game places it: the map's markers hop with <see cref="pyokopyoko1"/>.</summary>
public class pyokopyoko3 : PyokoHop
{
    public bool fstjump;

    protected override bool seriesEnded() => fstjump ? iy > 0 : iy > 1;

    protected override void onSeriesEnded() => fstjump = !fstjump;
}
