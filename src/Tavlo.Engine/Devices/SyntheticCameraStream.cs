using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Devices;

/// <summary>
/// The test pattern: colour bars over a grey ramp, with a white bar sweeping across so a still
/// picture is told from a live one. Frames are at most <see cref="MaxWidth"/> wide, in the
/// requested aspect; one new frame per engine frame while started.
/// </summary>
public sealed class SyntheticCameraStream : ICameraStream
{
    public const int MaxWidth = 640;

    private static readonly Color[] Bars =
    [
        new(0.75f, 0.75f, 0.75f), new(0.75f, 0.75f, 0f), new(0f, 0.75f, 0.75f), new(0f, 0.75f, 0f),
        new(0.75f, 0f, 0.75f), new(0.75f, 0f, 0f), new(0f, 0f, 0.75f),
    ];

    // Let go of at Dispose: the devices keep every stream they opened for tests to look at.
    private Bitmap? _pattern;
    private Bitmap? _spare;
    private int _frame;

    public SyntheticCameraStream(int requestedWidth, int requestedHeight, int rotationAngle, bool verticallyMirrored)
    {
        int width = Math.Clamp(requestedWidth, 1, MaxWidth);
        int height = Math.Max(1, (int)((long)requestedHeight * width / Math.Max(1, requestedWidth)));
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        RotationAngle = rotationAngle;
        VerticallyMirrored = verticallyMirrored;
        _pattern = DrawPattern(width, height);
    }

    public int RequestedWidth { get; }

    public int RequestedHeight { get; }

    public string DeviceName => SyntheticCameraDevices.DeviceName;

    public int RotationAngle { get; }

    public bool VerticallyMirrored { get; }

    public string? Error => null;

    public bool IsStarted { get; private set; }

    /// <summary>Frames sent before the stream goes silent for good; null sends for ever.</summary>
    public int? FramesBeforeSilence { get; init; }

    public void Start() => IsStarted = true;

    public void Stop() => IsStarted = false;

    public bool TryTakeFrame(out Bitmap? frame)
    {
        if (!IsStarted || _frame >= FramesBeforeSilence || _pattern is not { } pattern)
        {
            frame = null;
            return false;
        }
        frame = Interlocked.Exchange(ref _spare, null) ?? new Bitmap(pattern.Width, pattern.Height);
        pattern.Pixels.CopyTo(frame.Pixels, 0);
        int barWidth = Math.Max(2, frame.Width / 40);
        int x0 = _frame++ * 4 % frame.Width;
        for (int y = 0; y < frame.Height; y++)
            for (int x = x0; x < Math.Min(frame.Width, x0 + barWidth); x++)
                frame.SetPixel(x, y, Color.White);
        return true;
    }

    public void Recycle(Bitmap frame)
    {
        if (_pattern is { } pattern && frame.Width == pattern.Width && frame.Height == pattern.Height)
            Volatile.Write(ref _spare, frame);
    }

    public void Dispose()
    {
        Stop();
        _pattern = null;
        _spare = null;
    }

    private static Bitmap DrawPattern(int width, int height)
    {
        var bitmap = new Bitmap(width, height);
        int barsHeight = height * 2 / 3;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var color = y < barsHeight
                    ? Bars[Math.Min(Bars.Length - 1, x * Bars.Length / width)]
                    : new Color((float)x / width, (float)x / width, (float)x / width);
                bitmap.SetPixel(x, y, color);
            }
        }
        return bitmap;
    }
}
