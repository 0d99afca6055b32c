using Tavlo.Engine.Audio;

namespace Tavlo.Game.Tests;

/// <summary>The Entry scene's own sound sources (the opening movie, the capture sound) follow the sound switch.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EntrySoundSwitchTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheMovieAndTheCaptureSoundAreMutedWhileTheSwitchIsOff(int storedSwitch, bool muted)
    {
        using var entry = new EntryWorld();
        entry.World.Engine.Preferences.SetInt(AudioManager.KEY_SOUND_ENABLE, storedSwitch);
        entry.Open();
        entry.Player.setName("山田");
        entry.Player.setGender(PlayerModel.Gender.FEMALE);

        var movieSound = entry.Scene.m_MediaPlayer!.GetComponent<AudioSource>()!;
        entry.Scene.endTutorial_1_2();
        Assert.Equal(muted, movieSound.Mute);

        var view = entry.View(entry.Scene.m_TutorialPopup_2!);
        view.m_CurrentIndex = view.m_BattleIndex;
        view.nextContent();
        Assert.True(view.m_SoundEffect!.Enabled);
        Assert.Equal(muted, view.m_SoundEffect.Mute);
    }
}
