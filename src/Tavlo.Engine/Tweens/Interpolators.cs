/*
 * Picks the interpolation that Tween.To uses when its caller passes none. For reads a per-type
 * static cache, which Create fills once through a chain of type checks, so later tweens of that
 * type only read a field.
 */
using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Tweens;

/// <summary>Unclamped interpolation for the value types that tweens know by themselves.</summary>
internal static class Interpolators
{
    /// <summary>
    /// Throws while the tween is being requested, before one is added, so an unsupported type fails
    /// at the caller and not in a later frame.
    /// </summary>
    public static Func<T, T, float, T> For<T>()
        => Cache<T>.Lerp ?? throw new ArgumentException($"No interpolation is known for {typeof(T).Name}; pass one to Tween.To.");

    private static object? Create(Type type)
    {
        if (type == typeof(float))
            return (Func<float, float, float, float>)((a, b, t) => a + (b - a) * t);
        if (type == typeof(double))
            return (Func<double, double, float, double>)((a, b, t) => a + (b - a) * t);
        if (type == typeof(Vector2))
            return (Func<Vector2, Vector2, float, Vector2>)Vector2.Lerp;
        if (type == typeof(Vector3))
            return (Func<Vector3, Vector3, float, Vector3>)Vector3.Lerp;
        if (type == typeof(Vector4))
            return (Func<Vector4, Vector4, float, Vector4>)Vector4.Lerp;
        // Slerp negates one end when the dot product is negative, which gives the shorter turn.
        if (type == typeof(Quaternion))
            return (Func<Quaternion, Quaternion, float, Quaternion>)Quaternion.Slerp;
        if (type == typeof(Color))
            return (Func<Color, Color, float, Color>)((a, b, t) => new Color(
                a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t));
        return null;
    }

    private static class Cache<T>
    {
        /// <summary>
        /// A null result is kept too, so an unknown type throws on every request.
        /// </summary>
        public static readonly Func<T, T, float, T>? Lerp = (Func<T, T, float, T>?)Create(typeof(T));
    }
}
