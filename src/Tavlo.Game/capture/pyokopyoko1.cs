using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// Makes a picture bob: series of four small hops (0.1 up at a third of a unit a second) with a
/// half-second pause between series. Once stopped it no longer rises and settles at its start height.
/// </summary>
public class pyokopyoko1 : Behaviour
{
    public const float SPEED = 1f / 3f;
    public const float HEIGHT = 0.1f;
    public const int HOPS = 4;

    public System.Numerics.Vector3 startpos;
    public bool m_yPlus = true;
    public int iy;
    public int stopFLG;
    public float stop;
    public float waittime = 0.5f;
    public bool isStop;

    protected override void Start() => startpos = Transform.Position;

    public void stopAnimation() => isStop = true;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (stopFLG == 1)
        {
            stop += dt;
            if (stop >= waittime)
            {
                stop = 0;
                stopFLG = 0;
            }
            return;
        }
        var p = Transform.Position;
        if (m_yPlus && !isStop)
        {
            p.Y += SPEED * dt;
            if (p.Y >= startpos.Y + HEIGHT)
                m_yPlus = false;
        }
        else if (p.Y > startpos.Y)
        {
            p.Y = MathF.Max(startpos.Y, p.Y - SPEED * dt);
            if (p.Y <= startpos.Y && !isStop)
            {
                iy += 1;
                m_yPlus = true;
                if (iy > HOPS - 1)
                {
                    stopFLG = 1;
                    iy = 0;
                }
            }
        }
        Transform.Position = p;
    }
}
