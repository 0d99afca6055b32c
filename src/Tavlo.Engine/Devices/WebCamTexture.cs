using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;

namespace Tavlo.Engine.Devices;

/// <summary>
/// A live camera picture. <see cref="Play"/> opens the camera (on the first call) and starts it; each
/// frame the newest camera frame is copied into <see cref="Texture"/>. Until the first frame arrives
/// the size reads <see cref="PlaceholderSize"/>, as a camera that is still starting reports.
/// A camera that cannot be opened is logged and stays not playing.
/// </summary>
public sealed class WebCamTexture
{
    public const int PlaceholderSize = 16;

    /// <summary>Seconds a camera may take for its first frame, or between two, before it counts as gone.</summary>
    public const float DefaultFrameTimeout = 5f;

    private readonly GameEngine _engine;
    private ICameraStream? _stream;
    private Texture? _texture;
    private bool _failed;
    private bool _hadFrame;
    private float _sinceFrame;

    public WebCamTexture(GameEngine engine, string? deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        _engine = engine;
        DeviceName = deviceName ?? "";
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        RequestedFps = requestedFps;
    }

    /// <summary>The device asked for; empty for the default camera until the stream names its device.</summary>
    public string DeviceName { get; private set; }

    public int RequestedWidth { get; }

    public int RequestedHeight { get; }

    public int RequestedFps { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>The last frame, or null before the first one.</summary>
    public Texture? Texture => _texture;

    public int Width => _texture?.Width ?? PlaceholderSize;

    public int Height => _texture?.Height ?? PlaceholderSize;

    public bool IsPlaying { get; private set; }

    /// <summary>The camera could not be opened, reported an error or went silent; it is not tried again.</summary>
    public bool HasFailed => _failed;

    /// <summary>Seconds of game time without a frame after which the camera counts as failed; 0 or less waits for ever.</summary>
    public float FrameTimeout { get; set; } = DefaultFrameTimeout;

    public int VideoRotationAngle => _stream?.RotationAngle ?? 0;

    public bool VideoVerticallyMirrored => _stream?.VerticallyMirrored ?? false;

    public void Play()
    {
        if (IsPlaying || _failed)
            return;
        try
        {
            _stream ??= _engine.Cameras.Open(DeviceName, RequestedWidth, RequestedHeight, RequestedFps);
            DeviceName = _stream.DeviceName;
            _stream.Start();
        }
        catch (Exception ex)
        {
            _failed = true;
            _engine.Log.Error($"The camera {(DeviceName.Length == 0 ? "(default)" : DeviceName)} could not be started", ex);
            return;
        }
        IsPlaying = true;
        _sinceFrame = 0;
        WebCamSystem.Of(_engine).Add(this);
    }

    /// <summary>Stops capturing; the last frame stays in <see cref="Texture"/>.</summary>
    public void Stop()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        _engine.GetSystem<WebCamSystem>()?.Remove(this);
        try
        {
            _stream?.Stop();
        }
        catch (Exception ex)
        {
            _engine.Log.Warning($"Stopping the camera {DeviceName} failed: {ex.Message}");
        }
    }

    /// <summary>Stops, closes the camera and frees the picture.</summary>
    public void Release()
    {
        Stop();
        _stream?.Dispose();
        _stream = null;
        _texture?.Release();
        _texture = null;
    }

    /// <summary>Takes the newest camera frame into the texture; called once a frame while playing.</summary>
    internal void Poll()
    {
        var stream = _stream;
        if (stream is null)
            return;
        if (stream.Error is { } error)
        {
            _engine.Log.Error($"The camera {DeviceName} stopped: {error}");
            Fail();
            return;
        }
        if (!stream.TryTakeFrame(out var frame) || frame is null)
        {
            _sinceFrame += _engine.Time.DeltaTime;
            if (FrameTimeout > 0 && _sinceFrame >= FrameTimeout)
            {
                _engine.Log.Warning(_hadFrame
                    ? $"The camera {DeviceName} sent no frame for {FrameTimeout:0.#} s and counts as gone"
                    : $"The camera {DeviceName} sent no first frame within {FrameTimeout:0.#} s");
                Fail();
            }
            return;
        }
        _sinceFrame = 0;
        _hadFrame = true;
        if (_texture is null || _texture.Width != frame.Width || _texture.Height != frame.Height)
        {
            _texture?.Release();
            _texture = new Texture(frame, "camera " + DeviceName) { FilterMode = FilterMode };
            return;
        }
        frame.Pixels.CopyTo(_texture.Image!.Pixels, 0);
        stream.Recycle(frame);
        _texture.FilterMode = FilterMode;
        _texture.Apply();
    }

    private void Fail()
    {
        Stop();
        _failed = true;
    }
}
