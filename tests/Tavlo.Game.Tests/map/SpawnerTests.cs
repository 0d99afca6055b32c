using System.Numerics;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class SpawnerTests
{
    public static TheoryData<string, float, float, Vector3> Headings() => new()
    {
        { "+x", 1, 0, new Vector3(2, 0, 1.6f) },
        { "+z", 0, 1, new Vector3(-1.6f, 0, 2) },
        { "-x", -1, 0, new Vector3(-2, 0, -1.6f) },
        { "-z", 0, -1, new Vector3(1.6f, 0, -2) },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void PlaceZeroLiesAheadAndToTheLeftOfTheLegWhateverItsHeading(string heading, float x, float z, Vector3 expected)
    {
        using var world = new MapWorld();
        world.Open();
        var group = new Vector3(10, 3, 20);
        world.Spawner.createNewServantGroup(group, new Vector3(x, 0.5f, z), 99, true);

        var at = world.Spawner.placePosition(0);
        Assert.True(Vector3.Distance(group with { Y = 0 } + expected, at) < 1e-4f, $"{heading}: {at}");
        Assert.Equal(0, ServantsController.m_GroupPos.Y);
        Assert.Equal(0, ServantsController.m_GroupDirection.Y);
    }

    [Fact]
    public void FullGroupsNeverShowNeighboursInOneColumnOrOneServantTwice()
    {
        using var world = new MapWorld(timeStep: 0.05f);
        world.Open();
        var spawner = world.Spawner;
        int crowded = 0;
        for (int group = 100; group < 140; group++)
        {
            spawner.createNewServantGroup(new Vector3(group, 0, 0), Vector3.UnitZ, group, true);
            spawner.m_MaxServantInGroup = 4;
            // A group fills by random draws, a place at a time: step on until it has its four, however the draws fall.
            for (int frame = 0; frame < 70 || (ServantsController.m_TotalServantInGroup < 4 && frame < 2000); frame++)
            {
                world.Step();
                var taken = Enumerable.Range(0, 8).Where(p => spawner.m_ServantArray[p] is { IsDestroyed: false }).ToList();
                foreach (int p in taken)
                    Assert.DoesNotContain(spawner.m_ServantPositionRelateConfig[p], n => taken.Contains(n));
                var ids = taken.Select(p => spawner.m_ServantArray[p]!.Id).ToList();
                Assert.Equal(ids.Count, ids.Distinct().Count());
                Assert.True(taken.Count(p => p % 2 == 0) <= 2 && taken.Count(p => p % 2 == 1) <= 2);
            }
            Assert.Equal(4, ServantsController.m_TotalServantInGroup);
            crowded += spawner.m_ServantArray.Count(s => s is not null) == 4 ? 1 : 0;
        }
        Assert.True(crowded > 0);
        Assert.All(world.Markers, m => Assert.False(world.Player.isServantGot(m.Id)));
    }

    [Fact]
    public void ABudgetOfOneShowsOneServantAndReopeningTheMapDrawsANewBudgetButKeepsTheCount()
    {
        using var world = new MapWorld();
        world.World.Plain(SceneName.LIST_SERVANT, _ => { });
        world.Open();
        var spawner = world.Spawner;
        int leg = world.Avatar.m_CurrentSpotIndex;
        ServantsController.m_GroupIndexPre = -1;
        spawner.createNewServantGroup(world.Avatar.Transform.Position, Vector3.UnitX, leg, true);
        spawner.m_MaxServantInGroup = 1;
        world.StepSeconds(2);
        Assert.Single(spawner.m_ServantArray, s => s is not null);
        Assert.Equal(1, ServantsController.m_TotalServantInGroup);

        int grew = 0;
        for (int visit = 0; visit < 12; visit++)
        {
            int before = ServantsController.m_TotalServantInGroup;
            world.World.Open(SceneName.LIST_SERVANT);
            world.Open();
            Assert.Equal(leg, ServantsController.m_GroupIndexPre);
            int budget = world.Spawner.m_MaxServantInGroup;
            world.StepSeconds(3);
            int after = ServantsController.m_TotalServantInGroup;
            Assert.Equal(Math.Max(before, budget), after);
            grew += after > before ? 1 : 0;
        }
        Assert.True(grew > 0, "some visit drew a budget above the count");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(MapRoute.SPOT_COUNT - 1)]
    public void ATappedServantIsNotRestoredTheRestOfAStandingGroupComesBackAndASecondTapChangesNothing(int spot)
    {
        using var world = new MapWorld();
        world.Engine.Preferences.SetInt(PlayerController.KEY_CURRENT_SPOT_INDEX, spot);
        world.Open();
        var standing = world.Avatar.Transform.Position;
        var spawner = world.Spawner;
        spawner.m_MaxServantInGroup = 4;
        world.Loading.StepUntil(() => spawner.m_ServantArray.Count(s => s is not null) >= 3);
        var shown = spawner.m_ServantArray.Where(s => s is not null).Select(s => s!).ToList();

        shown[0].getServant();
        world.Step();
        shown[1].getServant();

        Assert.Equal(shown[0].Id, CommonData.s_ServantIdTaking);
        Assert.Same(shown[0].Transform, world.Zoom.servant);
        world.Loading.WaitForScene(SceneName.BATTLE);
        world.Open();
        Assert.Equal(standing, world.Avatar.Transform.Position);
        var back = world.Markers.Select(m => m.Id).ToList();
        Assert.DoesNotContain(shown[0].Id, back);
        Assert.DoesNotContain(shown[1].Id, back);
        Assert.All(shown.Skip(2), m => Assert.Contains(m.Id, back));
    }

    [Fact]
    public void ATapWhileTheAvatarWalksRestoresNothingAndTheAvatarStartsAFreshGroup()
    {
        using var world = new MapWorld();
        world.Open();
        world.Step();
        world.Avatar.move();
        world.StepSeconds(0.5f);
        world.Spawner.m_MaxServantInGroup = 3;
        world.Loading.StepUntil(() => world.Spawner.m_ServantArray.Count(s => s is not null) >= 2);
        var tapped = world.Spawner.m_ServantArray.First(s => s is not null)!;

        var old = world.Spawner.m_ServantArray.Where(s => s is not null).Select(s => s!.Id).ToList();

        tapped.getServant();
        world.Avatar.stop();
        world.Loading.WaitForScene(SceneName.BATTLE);
        Assert.Equal(-1, ServantsController.m_GroupIndexPre);
        world.Open();

        Assert.DoesNotContain(world.Markers, m => old.Contains(m.Id));
        Assert.Equal(world.Avatar.m_CurrentSpotIndex, ServantsController.m_GroupIndexPre);
    }

    [Fact]
    public void WithEveryServantOwnedTheAttemptsGoOnButNothingIsShown()
    {
        using var world = new MapWorld(owned: Enumerable.Range(1, 165).ToArray());
        world.Open();
        world.StepSeconds(3);

        Assert.Empty(world.Markers);
        Assert.Equal(0, ServantsController.m_TotalServantInGroup);
        Assert.DoesNotContain(world.World.Log.Entries, e => e.Message.StartsWith("Create new servant", StringComparison.Ordinal));
    }

    [Fact]
    public void InTheWarningPeriodNoServantIsShownOnTheEndingCharactersGroupButOthersStillGetThem()
    {
        using var world = new MapWorld();
        world.Open();
        var spawner = world.Spawner;
        // Kept asleep: only its reading of the status matters here, not its popups and scene changes.
        var sleeping = world.Engine.CreateObject("Ending");
        sleeping.SetActive(false);
        spawner.m_GameEndingManager = sleeping.AddComponent(new GameEndingManager());
        GameEndingManager.statusCode = GameRuntime.Settings.StatusWarningCode;

        spawner.createNewServantGroup(Vector3.Zero, Vector3.UnitZ, ServantsController.CORIN_APPEAR_INDEX, true);
        spawner.m_MaxServantInGroup = 4;
        world.StepSeconds(3);
        Assert.All(spawner.m_ServantArray, s => Assert.Null(s));

        spawner.createNewServantGroup(Vector3.Zero, Vector3.UnitZ, ServantsController.CORIN_APPEAR_INDEX + 1, true);
        world.StepSeconds(3);
        Assert.Contains(spawner.m_ServantArray, s => s is not null);
    }
}
