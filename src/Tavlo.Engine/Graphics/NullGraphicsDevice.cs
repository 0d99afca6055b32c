using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// The headless device: keeps the last presented list for tests, and captures the screen by
/// rasterising that list on the CPU.
/// </summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    public static readonly Vector2 DefaultReferenceSize = new(1080, 1920);

    private readonly Dictionary<RenderTexture, Bitmap> _targets = [];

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

    public void Render(DrawList list, RenderTexture target) => SoftwareRasterizer.Draw(list, Surface(target), surfaces: Surface);

    public Bitmap CaptureScreen()
    {
        var image = new Bitmap((int)ReferenceSize.X, (int)ReferenceSize.Y);
        if (LastPresented is null)
            image.Fill(Color.Black);
        else
            SoftwareRasterizer.Draw(LastPresented, image, surfaces: Surface);
        return image;
    }

    /// <summary>
    /// The target's pixels. Cameras that draw into it do so in the presented frame, so their passes
    /// are rasterised here, when the pixels are asked for, instead of on every headless frame.
    /// </summary>
    public Bitmap ReadPixels(RenderTexture target)
    {
        if (LastPresented is { } list && list.CameraPasses.Any(p => p.Target == target))
        {
            var surface = Surface(target);
            foreach (var pass in list.CameraPasses)
            {
                if (pass.Target == target)
                    SoftwareRasterizer3D.DrawPass(pass, surface, Surface);
            }
        }
        return _targets.TryGetValue(target, out var image) ? image.Clone() : new Bitmap(target.Width, target.Height);
    }

    private Bitmap Surface(RenderTexture target)
    {
        if (!_targets.TryGetValue(target, out var image))
        {
            image = new Bitmap(target.Width, target.Height);
            _targets[target] = image;
            target.Released += t => _targets.Remove((RenderTexture)t);
        }
        return image;
    }

    public void Release(Texture texture)
    {
        if (texture is RenderTexture target)
            _targets.Remove(target);
    }
}
