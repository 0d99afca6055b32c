using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class HitEffectsTests
{
    [Fact]
    public void ALaterHitShowsTheSamePopupAgainWithItsOwnCountAndAFreshAnimation()
    {
        using var capture = new CaptureWorld(threshold: 20);
        capture.HitOnce();
        var first = Assert.Single(Shown<Number>(capture));
        var flash = Assert.Single(Shown<hit>(capture));
        Assert.Equal("1", first.GetComponent<Text>()!.Value);
        capture.World.Host.StepSeconds(1f);
        Assert.Empty(Shown<Number>(capture));
        Assert.Empty(Shown<hit>(capture));

        capture.HitOnce();

        var again = Assert.Single(Shown<Number>(capture));
        Assert.Same(first, again);
        Assert.Same(flash, Assert.Single(Shown<hit>(capture)));
        Assert.Equal("2", again.GetComponent<Text>()!.Value);
        // The animation starts over: the popup grows from small, as a new one does.
        Assert.InRange(again.Transform.LocalScale.X, 0.2f, 0.5f);
        Assert.Equal(0.5f, flash.Transform.LocalScale.X);
        Assert.Single(capture.World.Engine.Scenes.FindObjectsOfType<Number>(includeInactive: true));
    }

    [Fact]
    public void AHitWhileThePopupIsStillUpGetsAPopupOfItsOwnAndBothGoOnTime()
    {
        using var capture = new CaptureWorld(threshold: 20);
        capture.HitOnce();
        capture.World.Host.StepSeconds(0.2f);
        var first = Assert.Single(Shown<Number>(capture));

        capture.HitOnce();

        var shown = Shown<Number>(capture);
        Assert.Equal(2, shown.Count);
        Assert.Equal(["1", "2"], shown.Select(n => n.GetComponent<Text>()!.Value).Order());
        Assert.Equal("1", first.GetComponent<Text>()!.Value);
        // The first has less than half a second left, the second more.
        capture.World.Host.StepSeconds(0.5f);
        Assert.Equal("2", Assert.Single(Shown<Number>(capture)).GetComponent<Text>()!.Value);
        capture.World.Host.StepSeconds(0.3f);
        Assert.Empty(Shown<Number>(capture));

        // Two popups wait now; the next two hits use them and make no third.
        capture.HitOnce();
        capture.HitOnce();
        Assert.Equal(["3", "4"], Shown<Number>(capture).Select(n => n.GetComponent<Text>()!.Value).Order());
        Assert.Equal(2, capture.World.Engine.Scenes.FindObjectsOfType<Number>(includeInactive: true).Count);
        Assert.Empty(capture.World.Errors);
    }

    [Fact]
    public void LeavingTheSceneWhileEffectsAreUpTakesThemAlongAndTheNextCaptureMakesItsOwn()
    {
        using var capture = new CaptureWorld(threshold: 20);
        capture.HitOnce();
        capture.World.Host.StepSeconds(1f);
        capture.HitOnce();
        var effects = capture.World.Engine.Scenes.FindObjectsOfType<Behaviour>(includeInactive: true).Where(b => b is hit or Number).ToList();
        Assert.NotEmpty(effects);

        capture.World.Open(SceneName.MAP);
        capture.World.Host.StepSeconds(1f);

        Assert.All(effects, e => Assert.True(e.IsDestroyed));
        using var next = new CaptureWorld(capture.World, threshold: 20);
        next.HitOnce();
        var popup = Assert.Single(Shown<Number>(next));
        Assert.DoesNotContain(popup, effects);
        Assert.Equal("1", popup.GetComponent<Text>()!.Value);
        next.World.Host.StepSeconds(1f);
        Assert.Empty(Shown<Number>(next));
        Assert.Empty(capture.World.Errors);
    }

    private static List<T> Shown<T>(CaptureWorld capture) where T : Behaviour
        => capture.World.Engine.Scenes.FindObjectsOfType<T>().Where(b => b.IsActiveAndEnabled).ToList();
}
