using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>One corner of a quad: position in reference pixels (top-left origin, y down), uv (0,0 top-left of the texture), colour.</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, Color Color);
