using Tavlo.Engine.Audio;

namespace Tavlo.Game.Tests;

/// <summary>The Entry scene's own sound sources (the opening movie, the capture sound) follow the sound switch and the volumes.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EntrySoundSwitchTests
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.4f)]
    public void TheCaptureSoundIsSilentWhileTheSwitchIsOffAndFollowsTheEffectVolume(int storedSwitch, float heard)
    {
        using var entry = new EntryWorld();
        entry.World.Engine.Preferences.SetInt(AudioManager.KEY_SOUND_ENABLE, storedSwitch);
        entry.World.Engine.Preferences.SetInt(AudioManager.KEY_EFFECT_VOLUME, 40);
        entry.Open();
        entry.Player.setName("山田");
        entry.Player.setGender(PlayerModel.Gender.FEMALE);

        var movieSound = entry.Scene.m_MediaPlayer!.GetComponent<AudioSource>()!;
        Assert.Equal(SoundChannel.Music, movieSound.Channel);

        var view = entry.View(entry.Scene.m_TutorialPopup_2!);
        view.m_CurrentIndex = view.m_BattleIndex;
        view.nextContent();
        var capture = view.m_SoundEffect!;
        Assert.True(capture.Enabled);
        Assert.Equal(heard, entry.World.Engine.SoundMix.Gain(capture.Channel), 3);
    }
}
