namespace Tavlo.Engine.Graphics;

/// <summary>A texture the device renders into (<see cref="IGraphicsDevice.Render"/>); read back through <see cref="IGraphicsDevice.ReadPixels"/>.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "")
        : base(width, height, name)
    {
    }
}
