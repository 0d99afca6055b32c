using Tavlo.Engine.Audio;

namespace Tavlo.Game;

/// <summary>
/// The game's one music and effect player: a music source that keeps its piece across scene changes
/// and an effect source for overlapping one-shots, both silenced by the "SOUND_ENABLE" switch. The
/// switch also mutes the engine's mix, so the scenes' own sound sources fall silent with it; the
/// music and effect volumes ("MUSIC_VOLUME", "EFFECT_VOLUME", whole percents) set that mix, which
/// every source of the kind follows, the scenes' too.
/// Sounds are addressed by name under "_Sounds/" of the built-in resources; the ones read are kept
/// within <see cref="CLIP_BUDGET_BYTES"/>, the least recently asked-for going first.
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    public const string KEY_SOUND_ENABLE = "SOUND_ENABLE";
    public const string KEY_MUSIC_VOLUME = "MUSIC_VOLUME";
    public const string KEY_EFFECT_VOLUME = "EFFECT_VOLUME";
    /// <summary>The volumes are kept as whole percents: the store holds integers.</summary>
    public const int FULL_VOLUME = 100;

    private static readonly string[] SOUND_EXTENSIONS = [".wav", ".ogg"];
    /// <summary>One or two pieces of music: a source that plays a sound keeps it alive, so this only spares reading it again on a quick return.</summary>
    public const long CLIP_BUDGET_BYTES = 8L * 1024 * 1024;

    private static readonly BoundedCache<AudioClip> s_Clips = new(CLIP_BUDGET_BYTES, clip => clip.Data.LongLength);

    internal AudioSource mAudioSourceEffect = null!;
    internal AudioSource mAudioSourceBackground = null!;
    internal bool mIsEnable;

    static AudioManager() => GameRuntime.RegisterReset(s_Clips.Clear);

    protected override void Awake()
    {
        var sources = GameObject.GetComponents<AudioSource>();
        while (sources.Count < 2)
            sources.Add(GameObject.AddComponent(new AudioSource()));
        mAudioSourceEffect = sources[0];
        mAudioSourceBackground = sources[1];
        mAudioSourceEffect.Loop = false;
        mAudioSourceEffect.PlayOnAwake = false;
        mAudioSourceBackground.Loop = true;
        mAudioSourceBackground.PlayOnAwake = true;
        mAudioSourceBackground.Channel = SoundChannel.Music;

        Engine.SoundMix.SetVolume(SoundChannel.Music, readVolume(KEY_MUSIC_VOLUME));
        Engine.SoundMix.SetVolume(SoundChannel.Effect, readVolume(KEY_EFFECT_VOLUME));
        mIsEnable = Engine.Preferences.GetInt(KEY_SOUND_ENABLE, 1) == 1;
        enableAudio(mIsEnable);
        GameRuntime.Log.Info($"Sound {(mIsEnable ? "on" : "off")}, music {percent(getMusicVolume())} %, effects {percent(getEffectVolume())} %");
    }

    public float getMusicVolume() => Engine.SoundMix.Volume(SoundChannel.Music);

    public float getEffectVolume() => Engine.SoundMix.Volume(SoundChannel.Effect);

    /// <summary>Sets the music's volume (0 to 1, to a whole percent) at once, also for the piece playing, and stores it.</summary>
    public void setMusicVolume(float volume) => setVolume(SoundChannel.Music, KEY_MUSIC_VOLUME, volume);

    /// <summary>Sets the effects' volume (0 to 1, to a whole percent) at once, also for those sounding, and stores it.</summary>
    public void setEffectVolume(float volume) => setVolume(SoundChannel.Effect, KEY_EFFECT_VOLUME, volume);

    private void setVolume(SoundChannel kind, string key, float volume)
    {
        int stored = percent(volume);
        Engine.SoundMix.SetVolume(kind, stored / (float)FULL_VOLUME);
        // A drag passes through many values: the file is written only when the percent changes.
        if (Engine.Preferences.GetInt(key, -1) == stored)
            return;
        Engine.Preferences.SetInt(key, stored);
        Engine.Preferences.Save();
    }

    private float readVolume(string key) => Math.Clamp(Engine.Preferences.GetInt(key, FULL_VOLUME), 0, FULL_VOLUME) / (float)FULL_VOLUME;

    private static int percent(float volume) => (int)MathF.Round(Math.Clamp(float.IsNaN(volume) ? 0 : volume, 0, 1) * FULL_VOLUME);

    public bool isEnable() => mIsEnable;

    public void enableAudio(bool enabled)
    {
        Engine.Preferences.SetInt(KEY_SOUND_ENABLE, enabled ? 1 : 0);
        Engine.Preferences.Save();
        mIsEnable = enabled;
        mAudioSourceEffect.Enabled = enabled;
        mAudioSourceBackground.Enabled = enabled;
        Engine.SoundMix.Muted = !enabled;
    }

    public void onOff() => enableAudio(!mIsEnable);

    public void playMusic(AudioClip? clip, bool isResume, bool isLoop)
    {
        if (isResume && mAudioSourceBackground.Clip == clip)
            return;
        mAudioSourceBackground.Loop = isLoop;
        mAudioSourceBackground.Clip = clip;
        if (mIsEnable || mAudioSourceBackground.IsPlaying)
            mAudioSourceBackground.Play();
    }

    public void stopMusic()
    {
        mAudioSourceBackground.Clip = null;
        mAudioSourceBackground.Stop();
    }

    public void pauseMusic() => mAudioSourceBackground.Pause();

    public void resumeMusic() => mAudioSourceBackground.UnPause();

    public static void playBackgroundMusic(string fileName, bool isResume, bool isLoop)
        => playBackgroundMusic(loadSound(fileName), isResume, isLoop);

    public static void playBackgroundMusic(AudioClip? clip, bool isResume, bool isLoop)
        => getInstance()?.playMusic(clip, isResume, isLoop);

    public static void stopBackgroundMusic() => getInstance()?.stopMusic();

    public static void pauseBackgroundMusic() => getInstance()?.pauseMusic();

    public static void resumeBackgroundMusic() => getInstance()?.resumeMusic();

    public static void playEffect(string fileName, float volume)
    {
        var manager = getInstance();
        // A switched-off manager would throw the load away: skip reading the file.
        if (manager is null || !manager.mIsEnable)
            return;
        manager.playEffectClip(loadSound(fileName), volume);
    }

    public static void playEffect(AudioClip? clip, float volume) => getInstance()?.playEffectClip(clip, volume);

    /// <summary>
    /// The sound "_Sounds/" + <paramref name="fileName"/> of the built-in resources (WAV or Ogg, the
    /// extension optional), read once and kept; null for an empty name or a missing or broken file.
    /// </summary>
    public static AudioClip? loadSound(string fileName) => loadSound(GameRuntime.Folders.Resources, fileName);

    /// <summary>
    /// Reads sounds into the cache on a worker before the engine is up (the title's, while the window
    /// opens). One that is missing or broken is left for the scene's own load to report.
    /// </summary>
    public static void preloadSounds(string resourcesFolder, params string[] fileNames)
        => Task.Run(() =>
        {
            foreach (string fileName in fileNames)
            {
                string basePath = Path.Combine(resourcesFolder, ContentPaths.SOUND_FOLDER + fileName);
                if (readSound(basePath, fileName, out _) is { } clip)
                    s_Clips.Store(basePath, clip);
            }
        });

    private static AudioClip? loadSound(string resourcesFolder, string fileName)
    {
        if (string.IsNullOrEmpty(fileName))
            return null;
        string basePath = Path.Combine(resourcesFolder, ContentPaths.SOUND_FOLDER + fileName);
        if (s_Clips.TryGet(basePath, out var cached))
            return cached;
        var clip = readSound(basePath, fileName, out string? problem);
        if (problem != null)
            GameRuntime.Log.Warning(problem);
        return s_Clips.Store(basePath, clip);
    }

    private static AudioClip? readSound(string basePath, string fileName, out string? problem)
    {
        problem = null;
        var candidates = Path.HasExtension(basePath) ? [basePath] : BuiltSoundList.candidates(basePath, SOUND_EXTENSIONS.Select(ext => basePath + ext));
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
                continue;
            try
            {
                return AudioClip.FromBytes(fileName, File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                problem = "Sound " + ContentPaths.SOUND_FOLDER + fileName + " could not be read: " + e.Message;
                return null;
            }
        }
        problem = "Sound not found: " + ContentPaths.SOUND_FOLDER + fileName;
        return null;
    }

    private void playEffectClip(AudioClip? clip, float volume)
    {
        if (mIsEnable && clip is not null)
            mAudioSourceEffect.PlayOneShot(clip, volume);
    }
}
