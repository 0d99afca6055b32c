using Raylib_cs;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Logging;
using static Raylib_cs.Raylib;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Sound through raylib: long or looping clips stream as music, short effects are decoded once per
/// clip and played as overlapping aliases of that sound. Without a sound device every voice is a
/// silent one that still keeps time, after a single warning.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Log _log;
    private readonly List<RaylibVoice> _voices = [];
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _undecodable = new(ReferenceEqualityComparer.Instance);
    private readonly NullAudioDevice _silent = new(keepsPlayed: false);
    private float _masterVolume = 1f;
    private readonly Task<bool> _opening;
    private bool? _available;
    private bool _shutDown;

    /// <param name="opening">The sound device being opened on a worker (see <see cref="OpenOnWorker"/>); null opens it here.</param>
    public RaylibAudioDevice(Log log, Task<bool>? opening = null)
    {
        _log = log;
        _opening = opening ?? Task.FromResult(Open());
    }

    /// <summary>Whether a sound device is open; the first ask waits for the worker opening it.</summary>
    public bool IsAvailable
    {
        get
        {
            if (_available is { } known)
                return known;
            bool available = _opening.GetAwaiter().GetResult();
            if (!available)
                _log.Warning("No sound device could be opened: the game runs without sound");
            _available = available;
            return available;
        }
    }

    /// <summary>
    /// Opens the sound device on a worker: trying the system's sound servers takes a while, and the
    /// device does not depend on the window, so it may open while the first frame is made.
    /// </summary>
    public static Task<bool> OpenOnWorker() => Task.Run(Open);

    private static bool Open()
    {
        // raylib and the ALSA library report a missing device with their own lines; one of ours says it once.
        AlsaErrors.Silence();
        return RaylibLog.Muted(() =>
        {
            InitAudioDevice();
            return (bool)IsAudioDeviceReady();
        });
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            if (IsAvailable && !_shutDown)
                SetMasterVolume(_masterVolume);
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, bool streamed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable || _shutDown || _undecodable.Contains(clip))
            return _silent.Play(clip, volume, loop, streamed);
        RaylibVoice? voice = streamed || loop ? MusicVoice.Open(clip) : OpenSound(clip);
        if (voice is null)
        {
            _undecodable.Add(clip);
            _log.Warning($"Sound \"{clip.Name}\" could not be decoded and plays silently");
            return _silent.Play(clip, volume, loop, streamed);
        }
        voice.Volume = volume;
        voice.Loop = loop;
        voice.Start();
        _voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        _silent.Update(deltaSeconds);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            voice.Update(deltaSeconds);
            if (voice.IsStopped)
            {
                voice.Stop();
                _voices.RemoveAt(i);
            }
        }
    }

    public void Shutdown()
    {
        if (_shutDown)
            return;
        _silent.Shutdown();
        foreach (var voice in _voices)
            voice.Stop();
        _voices.Clear();
        if (IsAvailable)
        {
            foreach (var sound in _sounds.Values)
                UnloadSound(sound);
            CloseAudioDevice();
        }
        _sounds.Clear();
        _shutDown = true;
    }

    public void Dispose() => Shutdown();

    private SoundVoice? OpenSound(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var wave = LoadWaveFromMemory(clip.FileExtension, clip.Data);
            if (!IsWaveValid(wave))
                return null;
            sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (!IsSoundValid(sound))
                return null;
            _sounds[clip] = sound;
        }
        return new SoundVoice(clip, LoadSoundAlias(sound));
    }

    /// <summary>The play state both kinds of voice share; subclasses only talk to raylib.</summary>
    private abstract class RaylibVoice(AudioClip clip) : IAudioVoice
    {
        private float _volume = 1f;
        private bool _released;

        public AudioClip Clip { get; } = clip;

        public bool IsPlaying => !IsStopped && !IsPaused;

        public bool IsPaused { get; private set; }

        public bool IsStopped { get; protected set; }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (!_released)
                    ApplyVolume(_volume);
            }
        }

        public abstract bool Loop { get; set; }

        public float Position { get; protected set; }

        public abstract void Start();

        public abstract void Update(float deltaSeconds);

        public void Pause()
        {
            if (IsStopped || IsPaused)
                return;
            IsPaused = true;
            PauseNative();
        }

        public void Resume()
        {
            if (IsStopped || !IsPaused)
                return;
            IsPaused = false;
            ResumeNative();
        }

        public void Stop()
        {
            IsStopped = true;
            IsPaused = false;
            if (_released)
                return;
            _released = true;
            Release();
        }

        protected abstract void ApplyVolume(float volume);

        protected abstract void PauseNative();

        protected abstract void ResumeNative();

        protected abstract void Release();
    }

    /// <summary>One play of an effect: an alias shares the decoded samples of its clip.</summary>
    private sealed class SoundVoice(AudioClip clip, Sound alias) : RaylibVoice(clip)
    {
        public override bool Loop { get; set; }

        public override void Start() => PlaySound(alias);

        // raylib does not report a sound's position, so it is counted here.
        public override void Update(float deltaSeconds)
        {
            if (IsStopped || IsPaused)
                return;
            Position += deltaSeconds;
            if (IsSoundPlaying(alias))
                return;
            if (Loop)
            {
                Position = 0;
                PlaySound(alias);
                return;
            }
            Position = Clip.Length;
            IsStopped = true;
        }

        protected override void ApplyVolume(float volume) => SetSoundVolume(alias, volume);

        protected override void PauseNative() => PauseSound(alias);

        protected override void ResumeNative() => ResumeSound(alias);

        protected override void Release()
        {
            StopSound(alias);
            UnloadSoundAlias(alias);
        }
    }

    /// <summary>
    /// A streamed clip. raylib keeps reading the encoded bytes for as long as the stream lives, so
    /// they are copied into an array that the collector never moves and kept until the stream is unloaded.
    /// </summary>
    private sealed class MusicVoice : RaylibVoice
    {
        private readonly byte[] _pinned;
        private Music _music;

        private MusicVoice(AudioClip clip, byte[] pinned, Music music) : base(clip)
        {
            _pinned = pinned;
            _music = music;
        }

        public override bool Loop
        {
            get => _music.Looping;
            set => _music.Looping = value;
        }

        public static MusicVoice? Open(AudioClip clip)
        {
            byte[] pinned = GC.AllocateUninitializedArray<byte>(clip.Data.Length, pinned: true);
            clip.Data.CopyTo(pinned, 0);
            var music = LoadMusicStreamFromMemory(clip.FileExtension, pinned);
            if (!IsMusicValid(music))
                return null;
            return new MusicVoice(clip, pinned, music);
        }

        public override void Start() => PlayMusicStream(_music);

        public override void Update(float deltaSeconds)
        {
            if (IsStopped || IsPaused)
                return;
            UpdateMusicStream(_music);
            Position = GetMusicTimePlayed(_music);
            if (!IsMusicStreamPlaying(_music))
            {
                Position = Clip.Length;
                IsStopped = true;
            }
        }

        protected override void ApplyVolume(float volume) => SetMusicVolume(_music, volume);

        protected override void PauseNative() => PauseMusicStream(_music);

        protected override void ResumeNative() => ResumeMusicStream(_music);

        protected override void Release()
        {
            StopMusicStream(_music);
            UnloadMusicStream(_music);
            GC.KeepAlive(_pinned);
        }
    }
}
