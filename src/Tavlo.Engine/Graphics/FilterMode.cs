/*
 * Texture sampling choices; Point is zero, so a default value means Point.
 */
namespace Tavlo.Engine.Graphics;

public enum FilterMode
{
    Point,
    Bilinear,
}
