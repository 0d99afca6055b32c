using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>What only a backend can do with pictures: draw a frame, render into a target, read pixels back.</summary>
public interface IGraphicsDevice
{
    /// <summary>The size of the screen as the game sees it: 1080 × 1920 reference pixels.</summary>
    Vector2 ReferenceSize { get; }

    /// <summary>Device pixels per reference pixel (0.5 in a 540 × 960 window), so glyphs are rasterised at their on-screen size.</summary>
    float PixelScale { get; }

    /// <summary>Draws one frame to the screen.</summary>
    void Present(DrawList list);

    /// <summary>Draws <paramref name="list"/> into <paramref name="target"/>, whose pixels map 1:1 to the list's coordinates.</summary>
    void Render(DrawList list, RenderTexture target);

    /// <summary>The last presented frame at reference size, top row first.</summary>
    Bitmap CaptureScreen();

    Bitmap ReadPixels(RenderTexture target);

    /// <summary>Frees what the device holds for <paramref name="texture"/> (also done on <see cref="Texture.Released"/>).</summary>
    void Release(Texture texture);

    /// <summary>When the next frame is drawn, lets go of every texture that frame does not draw before it uploads its own (a scene has just gone); drawing one later uploads it again.</summary>
    void ReleaseUndrawnAtNextFrame()
    {
    }
}
