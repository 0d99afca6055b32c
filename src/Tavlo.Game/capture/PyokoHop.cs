using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// Makes a picture bob in world space: hops of 0.1 units at a third of a unit per second, in series
/// separated by pauses of <see cref="waittime"/> seconds. Each kind says how long a series is.
/// </summary>
public abstract class PyokoHop : Behaviour
{
    public const float SPEED = 1f / 3f;
    public const float HEIGHT = 0.1f;

    public Vector3 startpos;
    public bool m_yPlus = true;
    public int iy;
    public int stopFLG;
    public float stop;
    public float waittime = 0.5f;

    protected override void Start() => startpos = Transform.Position;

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
        hop(dt);
        if (seriesEnded())
        {
            stopFLG = 1;
            iy = 0;
            onSeriesEnded();
        }
    }

    /// <summary>True once the hops of the current series are done (<see cref="iy"/> counts them).</summary>
    protected abstract bool seriesEnded();

    protected virtual void onSeriesEnded()
    {
    }

    protected virtual void hop(float dt)
    {
        var p = Transform.Position;
        if (m_yPlus)
        {
            Transform.Position = p with { Y = p.Y + SPEED * dt };
            if (Transform.Position.Y >= startpos.Y + HEIGHT)
                m_yPlus = false;
        }
        else
        {
            Transform.Position = p with { Y = p.Y - SPEED * dt };
            if (Transform.Position.Y <= startpos.Y)
            {
                iy += 1;
                m_yPlus = true;
            }
        }
    }
}
