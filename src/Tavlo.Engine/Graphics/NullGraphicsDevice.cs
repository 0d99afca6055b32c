using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// The headless device: keeps the last presented list for tests, and captures the screen by
/// rasterising that list on the CPU.
/// </summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    public static readonly Vector2 DefaultReferenceSize = new(1080, 1920);

    private readonly Dictionary<RenderTexture, Image> _targets = [];

    public NullGraphicsDevice(Vector2? referenceSize = null, float pixelScale = 1f)
    {
        ReferenceSize = referenceSize ?? DefaultReferenceSize;
        PixelScale = pixelScale;
    }

    public Vector2 ReferenceSize { get; }

    public float PixelScale { get; set; }

    /// <summary>The list given to the last <see cref="Present"/> (the caller's object, valid until it is rebuilt).</summary>
    public DrawList? LastPresented { get; private set; }

    public int PresentCount { get; private set; }

    public void Present(DrawList list)
    {
        LastPresented = list;
        PresentCount++;
    }

    public void Render(DrawList list, RenderTexture target)
    {
        if (!_targets.TryGetValue(target, out var image))
        {
            image = new Image(target.Width, target.Height);
            _targets[target] = image;
            target.Released += t => _targets.Remove((RenderTexture)t);
        }
        SoftwareRasterizer.Draw(list, image);
    }

    public Image CaptureScreen()
    {
        var image = new Image((int)ReferenceSize.X, (int)ReferenceSize.Y);
        if (LastPresented is null)
            image.Fill(Color.Black);
        else
            SoftwareRasterizer.Draw(LastPresented, image);
        return image;
    }

    public Image ReadPixels(RenderTexture target)
        => _targets.TryGetValue(target, out var image) ? image.Clone() : new Image(target.Width, target.Height);

    public void Release(Texture texture)
    {
        if (texture is RenderTexture target)
            _targets.Remove(target);
    }
}
