using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>A label floating over a 3D object: at the target's x and z, 3.5 high, turned as the target's parent. No scene of the game places it.</summary>
public class HUDCanvas : Behaviour
{
    public const float HEIGHT = 3.5f;

    public Transform? target;

    protected override void Update()
    {
        if (target is null || target.IsDestroyed)
            return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, HEIGHT, p.Z);
        if (target.Parent is { } parent)
            Transform.Rotation = parent.Rotation;
    }
}
