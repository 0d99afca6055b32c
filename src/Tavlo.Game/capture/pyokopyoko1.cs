namespace Tavlo.Game;

/// <summary>Hops in series of four; once <see cref="stopAnimation"/> was called it settles at its start height and stays.</summary>
public class pyokopyoko1 : PyokoHop
{
    public bool isStop;

    /// <summary>Called by a map marker when it is tapped.</summary>
    public void stopAnimation() => isStop = true;

    protected override bool seriesEnded() => iy > 3;

    protected override void hop(float dt)
    {
        if (!isStop)
        {
            base.hop(dt);
            return;
        }
        var p = Transform.Position;
        if (p.Y > startpos.Y)
            Transform.Position = p with { Y = MathF.Max(p.Y - SPEED * dt, startpos.Y) };
    }
}
