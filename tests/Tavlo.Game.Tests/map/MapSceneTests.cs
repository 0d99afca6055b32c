/*
 * Opens the map scene on a headless engine and checks what it sets up: tutorial flag, avatar
 * frames, music and ending character. Most tests prepare a returning player through MapWorld and
 * then call Open. The last one uses a bare GameWorld, because it needs a process in which the
 * models were never started.
 */
using Tavlo.Engine.Graphics;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class MapSceneTests
{
    [Fact]
    public void TheMapMarksTheTutorialDoneAndPlaysItsMusicAndTheFemaleFrames()
    {
        using var world = new MapWorld();
        // Both values are set to something else before the scene opens, so the 1 and the -1 below
        // must come from the map itself.
        world.Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 0);
        CommonData.LastTutorialIndex = 2;
        world.Open();

        Assert.Equal(1, world.Engine.Preferences.GetInt(CommonData.KEY_END_TUTORIAL));
        Assert.Equal(-1, CommonData.LastTutorialIndex);
        var gif = world.Engine.Scenes.FindObjectOfType<GifTextureScript>()!;
        Assert.False(gif.男性);
        Assert.Equal(4, gif.waiting.Length);
        Assert.Same(gif.waiting[gif.frameNum], gif.m_Renderer!.Material!.MainTexture);
        Assert.Empty(world.World.Errors);
    }

    [Fact]
    public void TheMaleAvatarWalksWithTheMaleFramesAndPausesOnArrival()
    {
        using var world = new MapWorld(gender: PlayerModel.Gender.MALE);
        world.Open();
        var gif = world.Engine.Scenes.FindObjectOfType<GifTextureScript>()!;
        Assert.True(gif.男性);

        world.Avatar.move();
        world.StepSeconds(0.5f);
        Assert.False(gif.isNowWaiting());
        Assert.Contains(gif.m_Renderer!.Material!.MainTexture, gif.walking2);
        // After 5.1 s the avatar has arrived, but the walking frames stay for a short pause.
        // Another 1.1 s later the waiting frames are back.
        world.StepSeconds(4.6f);
        Assert.False(world.Avatar.IsMoving());
        Assert.False(gif.isNowWaiting());
        world.StepSeconds(1.1f);
        Assert.True(gif.isNowWaiting());
        Assert.False(gif.IsStop);
    }

    [Fact]
    public void EndEventShowsTheEndingCharacterOnceAndPlaysTheEndingMusic()
    {
        using var world = new MapWorld();
        world.StoreEnding();
        world.Open();
        var corin = world.Scene.m_CorinObj!;
        Assert.False(corin.ActiveSelf);

        world.Scene.endEvent();
        // The second call must change nothing, so an ending that is triggered twice still shows
        // one character and plays its music.
        world.Scene.endEvent();
        world.Step();

        Assert.True(corin.ActiveInHierarchy);
        Assert.InRange(corin.Transform.LossyScale.Y, 0.35f, 0.55f);
        Assert.True(world.Scene.m_IsEndEvent);
        Assert.Equal("BGM11", AudioManager.getInstance()!.mAudioSourceBackground.Clip?.Name);
    }

    [Fact]
    public void WithoutARegisteredMasterTheMapGoesToEntryAndStillCreatesTheEndingCharacter()
    {
        using var world = new MapWorld();
        world.StoreEnding();
        world.World.Plain(SceneName.ENTRY, _ => { });
        // The gender is cleared after MapWorld has set up a full player, which makes the map treat
        // the player as unregistered.
        world.Player.setGender(PlayerModel.Gender.NONE);
        world.World.Engine.Scenes.Load(SceneName.MAP);
        world.Step();
        Assert.NotNull(world.Scene.m_CorinObj);
        world.Loading.WaitForScene(SceneName.ENTRY);
    }

    [Fact]
    public void OpenedInAFreshProcessTheMapGoesThroughLoadingAndIsRemembered()
    {
        using var world = new GameWorld();
        // Only the folders are supplied. The map finds the models missing, goes to loading and
        // leaves its own name in sNextScene.
        GameRuntime.Folders = world.Host.Folders;
        world.Plain(SceneName.LOADING, _ => { });
        world.Open(SceneName.MAP);
        world.Host.StepSeconds(0.5f);

        Assert.Equal(SceneName.LOADING, world.ActiveScene);
        Assert.Equal(SceneName.MAP, LoadingScene.sNextScene);
    }
}
