/*
 * Sampling choice held in Texture.WrapMode, where it starts as Clamp.
 */
namespace Tavlo.Engine.Graphics;

public enum WrapMode
{
    Clamp,
    Repeat,
}
