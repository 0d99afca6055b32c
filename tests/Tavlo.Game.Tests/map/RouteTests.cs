using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class RouteTests : IDisposable
{
    private const string ROUTE = "Route";
    private readonly GameWorld _world = new(plainScenes: true);

    public RouteTests() => GameRuntime.Folders = _world.Host.Folders;

    public void Dispose() => _world.Dispose();

    private PlayerController Avatar => PlayerController.s_Instance!;

    /// <summary>A scene with spots at <paramref name="spots"/> (turn times 0 where given) and the avatar.</summary>
    private void Route(Vector3[] spots, params int[] noTurn)
        => _world.Plain(ROUTE, scene =>
        {
            var points = scene.Root(PlayerController.POINTS_OBJECT);
            for (int i = 0; i < spots.Length; i++)
                points.Child("p" + i).Place(spots[i]).Add(new point { rtime = noTurn.Contains(i) ? 0 : 1 });
            var avatar = scene.Root("Avatar").Add(new PlayerController());
            avatar.reloadSpotList();
        });

    private static readonly Vector3[] Square = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 1), new(0, 0, 1), new(0, 0, -4)];

    [Fact]
    public void ALegTakesFiveSecondsWhateverItsLengthAndEndsExactlyOnTheSpot()
    {
        Route(Square);
        _world.Open(ROUTE);
        _world.Host.Step();
        Assert.Equal(2f, Avatar.m_Speed, 4);

        Avatar.move();
        _world.Host.StepSeconds(2.5f);
        Assert.InRange(Avatar.Transform.Position.X, 4.8f, 5.2f);
        _world.Host.StepSeconds(2.6f);

        Assert.False(Avatar.IsMoving());
        Assert.Equal(new Vector3(10, 0, 0), Avatar.Transform.Position);
        Assert.Equal(2, Avatar.m_CurrentSpotIndex);
        Assert.Equal(0.2f, Avatar.m_Speed, 4);
    }

    [Fact]
    public void ALegAlongTheZAxisEndsWhenTheAvatarPassesTheTargetsZ()
    {
        Route(Square);
        _world.Engine.Preferences.SetInt(PlayerController.KEY_CURRENT_SPOT_INDEX, 3);
        _world.Open(ROUTE);
        _world.Host.Step();
        Avatar.move();
        _world.Host.StepSeconds(5.1f);

        Assert.Equal(new Vector3(0, 0, -4), Avatar.Transform.Position);
        Assert.Equal(0, Avatar.m_CurrentSpotIndex);
    }

    [Fact]
    public void GoDuringTheOneFrameLockOrWhileWalkingDoesNothing()
    {
        Route(Square);
        _world.Engine.Scenes.Load(ROUTE);
        _world.Host.Step();
        Assert.True(Avatar.m_MoveIsLocked);
        Avatar.move();
        Assert.False(Avatar.IsMoving());

        _world.Host.Step();
        Avatar.move();
        _world.Host.StepSeconds(1);
        var position = Avatar.Transform.Position;
        Avatar.move();
        Assert.True(Avatar.IsMoving());
        Assert.Equal(position, Avatar.Transform.Position);
    }

    public static TheoryData<string, int, bool, int, Vector3> Leaving() => new()
    {
        { "standing on spot 3", 3, false, 3, new Vector3(0, 0, 1) },
        { "walking from spot 3 to spot 4", 3, true, 4, new Vector3(0, 0, -4) },
        { "standing on the last spot", 4, false, 4, new Vector3(0, 0, -4) },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void TheStoredSpotReopensTheMapWhereTheAvatarWas(string when, int from, bool walking, int stored, Vector3 reopenedAt)
    {
        Route(Square);
        _world.Engine.Preferences.SetInt(PlayerController.KEY_CURRENT_SPOT_INDEX, from);
        _world.Open(ROUTE);
        _world.Host.Step();
        if (walking)
        {
            Avatar.move();
            _world.Host.StepSeconds(1);
        }
        _world.Open(SceneName.LIST_SERVANT);
        Assert.Equal(stored, _world.Engine.Preferences.GetInt(PlayerController.KEY_CURRENT_SPOT_INDEX));

        _world.Open(ROUTE);
        Assert.True(Vector3.Distance(reopenedAt, Avatar.Transform.Position) < 1e-4f, when);
    }

    [Fact]
    public void AStoredIndexBeyondTheRouteStartsAtTheOriginTowardsSpotZero()
    {
        Route([new(5, 0, 5), new(8, 0, 5)]);
        _world.Engine.Preferences.SetInt(PlayerController.KEY_CURRENT_SPOT_INDEX, 7);
        _world.Open(ROUTE);

        Assert.Equal(Vector3.Zero, Avatar.Transform.Position);
        Assert.Equal(0, Avatar.m_CurrentSpotIndex);
        Assert.Equal(new Vector3(5, 0, 5), Avatar.m_PosTarget);
    }

    [Fact]
    public void TheAvatarTurnsAwayFromTheNextSpotUnlessThatSpotsTurnTimeIsZero()
    {
        Route(Square, noTurn: 2);
        _world.Open(ROUTE);
        // Facing away from spot 1 (+x): forward is −x.
        Assert.True(Vector3.Distance(-Vector3.UnitX, Avatar.Transform.Forward) < 1e-4f);

        _world.Host.Step();
        Avatar.move();
        _world.Host.StepSeconds(6);
        Assert.True(Vector3.Distance(-Vector3.UnitX, Avatar.Transform.Forward) < 1e-4f, "spot 2 does not turn");

        Avatar.move();
        _world.Host.StepSeconds(6.5f);
        // At spot 2, the leg to spot 3 (−x) turns the avatar to face +x.
        Assert.True(Vector3.Distance(Vector3.UnitX, Avatar.Transform.Forward) < 1e-3f);
    }
}
