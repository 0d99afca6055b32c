namespace Tavlo.Engine.Graphics;

/// <summary>
/// A picture the device can draw. The CPU <see cref="Bitmap"/> (when there is one) is the source of
/// truth: change its pixels, then call <see cref="Apply"/> and the device re-uploads before the next
/// draw. Devices keep their native handles in their own tables keyed by the texture object, and
/// free them on <see cref="Released"/>. A texture made <see cref="FromEncoded"/> keeps its file's
/// bytes and decodes them only when its pixels are first asked for (a picture never drawn is never
/// decoded); a device may drop them again once they are on the GPU (<see cref="DropPixels"/>).
/// </summary>
public class Texture
{
    // The picture as stored (PNG, JPEG): a tenth of its pixels or less, enough to bring them back.
    private readonly byte[]? _encoded;
    private Bitmap? _image;
    private bool _undecodable;

    public Texture(Bitmap image, string name = "")
    {
        _image = image;
        Width = image.Width;
        Height = image.Height;
        Name = name;
    }

    private Texture((int Width, int Height) size, byte[] encoded, string name)
        : this(size.Width, size.Height, name) => _encoded = encoded;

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

    /// <summary>
    /// The CPU pixels, or null for device-only textures, after <see cref="Release"/> and for an
    /// encoded picture whose body does not decode (it draws nothing). Encoded pixels not yet decoded,
    /// or dropped, are decoded here: reading this on a texture that lives on the GPU costs a decode.
    /// </summary>
    public Bitmap? Image
    {
        get
        {
            if (_image is null && _encoded is not null && !IsReleased && !_undecodable)
            {
                if (Bitmap.TryDecode(_encoded, out var decoded) && decoded!.Width == Width && decoded.Height == Height)
                    _image = decoded;
                else
                    _undecodable = true;
            }
            return _image;
        }
    }

    /// <summary>
    /// The pixels for one upload: the CPU pixels when they are in memory, else the encoded picture
    /// decoded for the lease alone and kept nowhere. Empty when there are none (device-only, released,
    /// or an encoded picture whose body does not decode).
    /// </summary>
    public PixelLease LeasePixels()
    {
        if (_image is not null)
            return PixelLease.Of(_image);
        if (_encoded is null || IsReleased || _undecodable)
            return default;
        var lease = PixelLease.Decode(_encoded, Width, Height);
        _undecodable = lease.IsEmpty;
        return lease;
    }

    /// <summary>Whether the CPU pixels are in memory now (without decoding dropped ones).</summary>
    public bool HasPixels => _image is not null;

    /// <summary>Bumped by <see cref="Apply"/>; the device re-uploads when its copy is older.</summary>
    public int Version { get; private set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;

    public bool IsReleased { get; private set; }

    /// <summary>Raised once by <see cref="Release"/> so devices free what they hold for this texture.</summary>
    public event Action<Texture>? Released;

    /// <summary>
    /// A texture of the picture <paramref name="encoded"/> (see <see cref="Bitmap.Decode"/>), of the
    /// size its header gives, decoded when its pixels are first asked for.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are no picture of a known kind.</exception>
    public static Texture FromEncoded(byte[] encoded, string name = "") => new(Bitmap.ReadSize(encoded), encoded, name);

    /// <summary>
    /// Lets go of the CPU pixels when they can be decoded again and were never changed (a device
    /// calls it once they are uploaded); true when they went.
    /// </summary>
    public bool DropPixels()
    {
        if (_encoded is null || Version != 0 || _image is null)
            return false;
        _image = null;
        return true;
    }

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
        _image = null;
        var handlers = Released;
        Released = null;
        handlers?.Invoke(this);
    }

    public override string ToString() => $"{(Name.Length == 0 ? "texture" : Name)} {Width}×{Height}";
}
