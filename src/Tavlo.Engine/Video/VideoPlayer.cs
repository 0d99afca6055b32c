using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Video;

/// <summary>
/// Plays a movie file into a texture (<see cref="TargetTexture"/>, or one of its own shown in
/// <see cref="TargetImage"/>), with its sound through the <see cref="AudioSource"/> on the same object.
/// <see cref="Prepare"/> opens the movie with the engine's decoder; once the first frame is decoded
/// <see cref="IsPrepared"/> turns true and <see cref="PrepareCompleted"/> is raised (the sound track
/// is then the sound source's clip). <see cref="Play"/> prepares when needed and starts: frames are
/// shown at their times on unscaled frame time, late ones dropped; when the decoder falls behind,
/// the clock waits for it instead. At the end <see cref="LoopPointReached"/> is raised and the movie
/// starts over when <see cref="IsLooping"/>, or stops and is released. Events are raised from the
/// frame loop, never inside the call that caused them. A movie that cannot be played raises
/// <see cref="ErrorReceived"/> with the reason and stops. Disabling or destroying the player stops the
/// decoder and the sound.
/// </summary>
public sealed class VideoPlayer : Behaviour, IDisposable
{
    private const double TimeEpsilon = 1e-6;

    private IVideoDecoder? _decoder;
    private VideoStreamInfo? _info;
    private VideoFrame? _pending;
    private bool _opened;
    private bool _restarting;
    private bool _playRequested;
    private double _clock;
    private double _shownTime;
    private Texture? _texture;
    private Texture? _ownTexture;
    private AudioSource? _audio;
    private AudioClip? _audioClip;

    /// <summary>The movie: a file path (relative paths are in the streaming-assets folder) or a file:// address.</summary>
    public string? Url { get; set; }

    /// <summary>A texture with CPU pixels to draw into; the movie is scaled to its size.</summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>A picture that shows the movie: its texture is set when the movie is prepared.</summary>
    public RawImage? TargetImage { get; set; }

    public bool IsLooping { get; set; }

    /// <summary>Start playing whenever the player becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPrepared { get; private set; }

    /// <summary>Frames are advancing: started and neither paused, stopped, failed nor at the end.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the movie.</summary>
    public double Time => _clock;

    /// <summary>The movie's length in seconds once it is open (0 before, or when the file does not say).</summary>
    public double Length => _info?.Length ?? 0;

    /// <summary>The index of the frame on screen; -1 before the first.</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>Frames skipped because a later one was already due when they were taken.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>The texture frames are drawn into, once prepared.</summary>
    public Texture? Texture => _texture;

    public event Action<VideoPlayer>? PrepareCompleted;

    public event Action<VideoPlayer>? Started;

    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Opens the movie and decodes its first frame; does nothing while preparing or prepared.</summary>
    public void Prepare()
    {
        if (_decoder != null)
            return;
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"{GameObject.Path}: Prepare on a disabled movie player does nothing");
            return;
        }
        Open();
        IsPrepared = false;
        DroppedFrames = 0;
        Engine.GetSystem<VideoSystem>()?.Add(this);
    }

    /// <summary>Starts the movie (preparing it first when needed), or resumes it after <see cref="Pause"/>.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"{GameObject.Path}: Play on a disabled movie player does nothing");
            return;
        }
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            if (OwnsAudio)
                _audio!.UnPause();
            return;
        }
        if (IsPlaying)
            return;
        _playRequested = true;
        Prepare();
    }

    /// <summary>Holds the picture and the sound where they are; <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        _playRequested = false;
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
        if (OwnsAudio)
            _audio!.Pause();
    }

    /// <summary>Stops the decoder and the sound and forgets the position; the last frame stays in the texture.</summary>
    public void Stop()
    {
        Close();
        _clock = 0;
        Frame = -1;
        StopAudio();
        Engine.GetSystem<VideoSystem>()?.Remove(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Dispose();

    /// <summary>Stops the movie and frees its decoder and its own texture (what destroying the player does).</summary>
    public void Dispose()
    {
        Stop();
        if (_ownTexture is null)
            return;
        if (TargetImage != null && TargetImage.Texture == _ownTexture)
            TargetImage.Texture = null;
        _ownTexture.Release();
        _ownTexture = null;
        _texture = null;
    }

    /// <summary>One frame of the movie clock: polls the decoder, raises events and shows what is due.</summary>
    internal void Advance(float deltaSeconds)
    {
        var decoder = _decoder;
        if (decoder is null)
            return;
        if (decoder.Error is { } error)
        {
            Fail(error);
            return;
        }
        if (!_opened)
        {
            TryOpen(decoder);
            return;
        }
        if (IsPrepared && _playRequested && !IsPlaying)
        {
            StartPlayback();
            return;
        }
        if (!IsPlaying)
            return;
        _clock += deltaSeconds;
        ShowDueFrames(decoder);
    }

    private bool OwnsAudio => _audio != null && _audioClip != null && _audio.Clip == _audioClip && !_audio.IsDestroyed;

    private double EndTime => Math.Max(_info!.Length, _shownTime + _info.FrameDuration);

    private void Open()
    {
        _opened = false;
        _pending = null;
        string? path = ResolvePath();
        if (path is null)
        {
            _decoder = new FailedVideoDecoder("No movie is set");
            return;
        }
        var target = TargetTexture is { Image: not null, IsReleased: false } texture ? texture : null;
        _decoder = Engine.VideoDecoders.Open(path, target?.Width ?? 0, target?.Height ?? 0);
    }

    private string? ResolvePath()
    {
        if (string.IsNullOrWhiteSpace(Url))
            return null;
        // A plain path is never parsed as an address: "#" or "%" in a file name would be cut or unescaped.
        if (Path.IsPathRooted(Url))
            return Url;
        if (Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(Url, UriKind.Absolute, out var uri))
            return uri.LocalPath;
        if (Url.Contains("://", StringComparison.Ordinal))
            return Url;
        return Path.Combine(Engine.Folders.StreamingAssets, Url);
    }

    private void TryOpen(IVideoDecoder decoder)
    {
        bool complete = decoder.IsComplete;
        if (decoder.Info is not { } info)
        {
            if (complete)
                Fail("The movie has no picture");
            return;
        }
        if (_pending is null && !decoder.TryTakeFrame(out _pending))
        {
            if (complete)
                Fail("The movie holds no frames");
            return;
        }
        _opened = true;
        _info = info;
        if (_restarting)
        {
            _restarting = false;
            BeginFrames();
            StartAudio();
            return;
        }
        SetUpOutput(info, _pending);
        IsPrepared = true;
        Raise(PrepareCompleted);
        if (_decoder == decoder && _playRequested)
            StartPlayback();
    }

    private void SetUpOutput(VideoStreamInfo info, VideoFrame first)
    {
        if (TargetTexture is { Image: not null, IsReleased: false } target && target.Width == first.Width && target.Height == first.Height)
        {
            _texture = target;
        }
        else
        {
            if (TargetTexture != null)
                Engine.Log.Warning($"{GameObject.Path}: the target texture ({TargetTexture}) cannot take {first.Width}×{first.Height} movie frames; the movie gets a texture of its own");
            if (_ownTexture is null || _ownTexture.Width != first.Width || _ownTexture.Height != first.Height)
            {
                _ownTexture?.Release();
                _ownTexture = new Texture(new Bitmap(first.Width, first.Height), "movie " + Path.GetFileName(Url));
            }
            _texture = _ownTexture;
        }
        if (TargetImage != null)
            TargetImage.Texture = _texture;

        _audio = GetComponent<AudioSource>();
        _audioClip = null;
        if (_audio != null && info.Audio != null)
        {
            _audio.Stop();
            _audio.Clip = info.Audio;
            _audio.Loop = false;
            _audioClip = info.Audio;
        }
    }

    private void StartPlayback()
    {
        _playRequested = false;
        IsPlaying = true;
        IsPaused = false;
        BeginFrames();
        StartAudio();
        Raise(Started);
    }

    private void BeginFrames()
    {
        _clock = 0;
        if (_pending is { } first)
        {
            _pending = null;
            Present(first);
        }
    }

    private void ShowDueFrames(IVideoDecoder decoder)
    {
        VideoFrame? due = null;
        bool starving = false, ended = false;
        while (true)
        {
            bool complete = decoder.IsComplete;
            if (_pending is null && !decoder.TryTakeFrame(out _pending))
            {
                ended = complete;
                starving = !complete;
                break;
            }
            if (_pending.Time > _clock + TimeEpsilon)
                break;
            if (due != null)
            {
                decoder.ReturnFrame(due);
                DroppedFrames++;
            }
            due = _pending;
            _pending = null;
        }
        if (due != null)
            Present(due);
        // The decoder is behind: hold the clock one frame after the picture on screen until it catches up.
        if (starving)
            _clock = Math.Min(_clock, _shownTime + _info!.FrameDuration);
        if (ended && _clock + TimeEpsilon >= EndTime)
            ReachEnd(decoder);
    }

    private void Present(VideoFrame frame)
    {
        var texture = _texture;
        if (texture is { IsReleased: false, Image: { } image } && image.Width == frame.Width && image.Height == frame.Height)
        {
            Buffer.BlockCopy(frame.Pixels, 0, image.Pixels, 0, frame.Pixels.Length);
            texture.Apply();
        }
        _shownTime = frame.Time;
        Frame = (long)Math.Round(frame.Time / _info!.FrameDuration);
        _decoder?.ReturnFrame(frame);
    }

    private void ReachEnd(IVideoDecoder decoder)
    {
        _clock = EndTime;
        Raise(LoopPointReached);
        if (_decoder != decoder)
            return;
        if (IsLooping)
        {
            decoder.Dispose();
            StopAudio(keepClip: true);
            Open();
            _restarting = true;
            return;
        }
        // Released, but the last picture and its position stay for whoever asks after the end.
        (double end, long last) = (_clock, Frame);
        Stop();
        (_clock, Frame) = (end, last);
    }

    private void StartAudio()
    {
        if (OwnsAudio && _audio!.IsActiveAndEnabled && !_audio.IsPlaying)
            _audio.Play();
    }

    private void StopAudio(bool keepClip = false)
    {
        if (OwnsAudio)
        {
            _audio!.Stop();
            if (!keepClip)
                _audio.Clip = null;
        }
        if (!keepClip)
            _audioClip = null;
    }

    private void Close()
    {
        _decoder?.Dispose();
        _decoder = null;
        _pending = null;
        _opened = false;
        _restarting = false;
        _playRequested = false;
        IsPrepared = false;
        IsPlaying = false;
        IsPaused = false;
    }

    private void Fail(string message)
    {
        Stop();
        Engine.Log.Warning($"{GameObject.Path}: the movie \"{Url}\" cannot be played: {message}");
        var handlers = ErrorReceived;
        try
        {
            handlers?.Invoke(this, message);
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"{GameObject.Path}: a movie error handler failed", ex);
        }
    }

    private void Raise(Action<VideoPlayer>? handlers)
    {
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"{GameObject.Path}: a movie event handler failed", ex);
        }
    }
}
