namespace Tavlo.Engine.Graphics;

/// <summary>
/// A picture the device can draw. The CPU <see cref="Bitmap"/> (when there is one) is the source of
/// truth: change its pixels, then call <see cref="Apply"/> and the device re-uploads before the next
/// draw. Devices keep their native handles in their own tables keyed by the texture object, and
/// free them on <see cref="Released"/>.
/// </summary>
public class Texture
{
    public Texture(Bitmap image, string name = "")
    {
        Image = image;
        Width = image.Width;
        Height = image.Height;
        Name = name;
    }

    /// <summary>A texture of a fixed size whose pixels exist only on the device (render targets).</summary>
    protected Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}");
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The CPU pixels, or null for device-only textures and after <see cref="Release"/>.</summary>
    public Bitmap? Image { get; private set; }

    /// <summary>Bumped by <see cref="Apply"/>; the device re-uploads when its copy is older.</summary>
    public int Version { get; private set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;

    public bool IsReleased { get; private set; }

    /// <summary>Raised once by <see cref="Release"/> so devices free what they hold for this texture.</summary>
    public event Action<Texture>? Released;

    /// <summary>Marks the CPU pixels as changed.</summary>
    public void Apply()
    {
        if (IsReleased)
            throw new ObjectDisposedException(Name, "The texture has been released.");
        Version++;
    }

    /// <summary>Frees the texture on every device and drops its pixels. Drawing it afterwards draws nothing.</summary>
    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        Image = null;
        var handlers = Released;
        Released = null;
        handlers?.Invoke(this);
    }

    public override string ToString() => $"{(Name.Length == 0 ? "texture" : Name)} {Width}×{Height}";
}
