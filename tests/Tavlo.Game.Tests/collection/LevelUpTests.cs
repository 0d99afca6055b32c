using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>The level-up popup reached after a capture: its variants, levels and picture, its prompt and its tap.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelUpTests : IDisposable
{
    private readonly CollectionWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Owns <paramref name="before"/> servants, captures one more and arrives in the list from the card scene.</summary>
    private void captureAfter(int before, PlayerModel.Gender gender)
    {
        _world.Own(_world.Ordinary.Take(before), gender);
        int captured = _world.Ordinary[before];
        _world.Download(captured);
        _world.Player.getServant(captured, true);
        CommonData.s_ServantIdTaking = captured;
        _world.Open(SceneName.GET_CARD);
    }

    public static TheoryData<int, PlayerModel.Gender, bool, string, string, bool> Cases() => new()
    {
        // owned before the capture, gender → level-9 variant, old, new, female picture
        { 35, PlayerModel.Gender.MALE, true, "8", "9", false },
        { 44, PlayerModel.Gender.FEMALE, false, "9", "10", true },
        { 9, PlayerModel.Gender.NONE, false, "4", "5", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThePopupShowsItsVariantTheLevelsAndTheMastersPicture(int before, PlayerModel.Gender gender, bool nine, string oldLevel, string newLevel, bool female)
    {
        captureAfter(before, gender);

        var popup = _world.LevelUp;
        Assert.True(CollectionWorld.Shown(popup));
        Assert.Equal(nine, popup.m_LevelUpLv9!.ActiveSelf);
        Assert.Equal(!nine, popup.m_LevelUpNormal!.ActiveSelf);
        Assert.All(popup.m_TextOldLvs, t => Assert.Equal(oldLevel, t.Value));
        Assert.All(popup.m_TextNewLvs, t => Assert.Equal(newLevel, t.Value));
        Assert.All(popup.m_ImgCharacters, i => Assert.Same(female ? popup.m_SpriteFemale : popup.m_SpriteMale, i.Sprite));
    }

    [Fact]
    public void ThePromptStaysAfterOneSecondAndBlinksOneSecondInTwoAndAHalfAndTheSoundPlaysAfterHalfASecond()
    {
        captureAfter(9, PlayerModel.Gender.MALE);
        var prompt = _world.LevelUp.m_LevelUpNormal!.GetComponent<LevelUpNormal>()!;
        bool steady() => prompt.m_TextTapScreen!.GameObject.ActiveSelf;
        bool blinking() => prompt.m_TextTapScreenAnim!.GameObject.ActiveSelf;

        Assert.False(_world.Scene.m_SoundSE!.Enabled);
        _world.World.Host.StepSeconds(0.6f);
        Assert.True(_world.Scene.m_SoundSE.Enabled);
        Assert.False(steady());
        _world.World.Host.StepSeconds(0.5f);
        Assert.True(steady());
        Assert.False(blinking());
        _world.World.Host.StepSeconds(0.5f);
        Assert.True(blinking());
        _world.World.Host.StepSeconds(1f);
        Assert.False(blinking());
        Assert.True(steady());
        _world.World.Host.StepSeconds(1.5f);
        Assert.True(blinking());
    }

    [Fact]
    public void ATapDuringTheTutorialReturnsToTheEntrySceneAndClearsTheLevelUp()
    {
        CommonData.LastTutorialIndex = 4;
        captureAfter(0, PlayerModel.Gender.FEMALE);
        var tap = _world.LevelUp.GameObject.GetComponentsInChildren<Button>().Single(b => b is not OTButton);

        _world.Tap(tap);
        _world.Tap(tap);

        Assert.True(CollectionWorld.Shown(_world.LevelUp));
        Assert.False(CollectionWorld.Shown(_world.Detail));
        _world.World.Host.StepUntil(() => _world.World.ActiveScene == SceneName.ENTRY);
        Assert.False(_world.Player.isLevelUp());
        Assert.Equal(1, _world.World.Log.Entries.Count(e => e.Message == "Scene \"Entry\" loaded"));
    }
}
