using System.Numerics;

namespace Tavlo.Engine.Objects;

/// <summary>What a behaviour learns when its object's body starts touching another.</summary>
public sealed record Collision(GameObject Other, Vector3 Point, Vector3 Normal)
{
    public string OtherTag => Other.Tag;
}
