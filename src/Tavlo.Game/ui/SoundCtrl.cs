using Tavlo.Engine.Audio;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// The capture scene's own sound table: its looping music and two numbered effect lists, each effect
/// on a short-lived "SEControl" object. None of it goes through <see cref="AudioManager"/>, but the
/// sound switch and the volumes reach it through the engine's mix.
/// </summary>
public class SoundCtrl : Behaviour
{
    public const string EFFECT_OBJECT_NAME = "SEControl";
    public const float EFFECT_LINGER = 0.1f;

    public List<AudioClip> SoundClip = [];
    public List<AudioClip> SoundClip14 = [];
    public AudioClip? bgm;
    public AudioSource? bm;

    protected override void Awake()
    {
        if (GetComponent<AudioSource>() is null)
            GameObject.AddComponent(new AudioSource { PlayOnAwake = false });
    }

    protected override void Start()
    {
        AudioManager.stopBackgroundMusic();
        bm = GameObject.AddComponent(new AudioSource { PlayOnAwake = false, Channel = SoundChannel.Music });
        bm.Clip = bgm;
        bm.Loop = true;
        bm.Play();
    }

    public void playSound(int i) => play(SoundClip, i, "SoundCtrl:playSound, Index out of bound ");

    public void playSound2(int i) => play(SoundClip14, i, "SoundCtrl2:playSound, Index out of bound ");

    private void play(List<AudioClip> clips, int i, string outOfBound)
    {
        if (i < 0 || i > clips.Count - 1)
        {
            GameRuntime.Log.Warning(outOfBound + i);
            return;
        }
        var clip = clips[i];
        var effect = Engine.CreateObject(EFFECT_OBJECT_NAME);
        var source = effect.AddComponent(new AudioSource { PlayOnAwake = false, Loop = false });
        source.Clip = clip;
        source.Play();
        StartTask(BaseUtils.RunAction(clip.Length + EFFECT_LINGER, effect.Destroy));
    }
}
