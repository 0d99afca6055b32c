using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Tavlo.Engine.Input;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class StartSceneTests : IDisposable
{
    private static readonly Vector2 Middle = new(540, 960);

    // A server that takes the status request and never answers: the event clock stays unset
    // whatever else listens on this machine, unless a test sets it.
    private readonly TcpListener _silent = new(IPAddress.Loopback, 0);

    public StartSceneTests() => _silent.Start();

    public void Dispose() => _silent.Stop();

    private LoadingWorld Title(int termConfirm = 0, int tutorialEnd = 0)
    {
        var world = new LoadingWorld();
        // Where the title leads is the point; the real map would go on to the entry without a Master.
        world.World.Plain(SceneName.MAP, _ => { });
        GameRuntime.Settings = GameRuntime.Settings.With(contentServer: $"http://127.0.0.1:{((IPEndPoint)_silent.LocalEndpoint).Port}");
        world.Engine.Preferences.SetInt(CommonData.KEY_TERM, termConfirm);
        world.Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, tutorialEnd);
        world.World.Open(SceneName.START);
        return world;
    }

    private static StartScene Controller(LoadingWorld world) => world.Engine.Scenes.FindObjectOfType<StartScene>()!;

    private static bool TermsShown => TermPopup.s_Instance!.GameObject.ActiveSelf;

    /// <summary>Taps the middle of the screen once the early blocker is gone.</summary>
    private static void TapTitle(LoadingWorld world)
    {
        world.World.Host.StepSeconds(0.2f);
        world.World.Host.Tap(Middle.X, Middle.Y);
    }

    [Fact]
    public void FirstTapShowsTheTermsAndAcceptingThemIsRememberedAndGoesToLoading()
    {
        using var world = Title();
        Assert.False(TermsShown);

        TapTitle(world);
        Assert.True(TermsShown);
        Assert.Equal(SceneName.START, world.World.ActiveScene);
        world.World.Host.StepSeconds(0.6f);
        var accept = world.Engine.Scenes.Find("BtnAccept")!.GetComponent<RectTransform>()!.ScreenRect;
        world.World.Host.Tap(accept.X + accept.Width / 2, accept.Y + accept.Height / 2);

        Assert.Equal(1, world.Engine.Preferences.GetInt(CommonData.KEY_TERM, 0));
        Assert.True(CommonData.IsAgreeTerm);
        world.WaitForScene(SceneName.LOADING);

        world.World.Open(SceneName.START);
        TapTitle(world);
        Assert.False(TermsShown);
        world.WaitForScene(SceneName.LOADING);
    }

    [Fact]
    public void ATapInTheFirstTenthOfASecondDoesNothing()
    {
        using var world = Title();
        var early = world.Engine.Scenes.Find("PanelTouch")!.GetComponent<Image>();
        Assert.Same(early, world.Engine.UI.RaycastTop(Middle));
        // The gear waits too, so that the first key rings the title's tap and not the gear.
        Assert.Same(early, world.Engine.UI.RaycastTop(world.Engine.Scenes.Find("BtnSettings")!.GetComponent<RectTransform>()!.ScreenRect.Center));
        world.World.Host.Tap(Middle.X, Middle.Y);
        Assert.False(TermsShown);

        world.World.Host.StepSeconds(0.1f);
        world.World.Host.Tap(Middle.X, Middle.Y);
        Assert.True(TermsShown);
    }

    [Fact]
    public void TheTitleInitialisesTheModelsAfterItsFirstFrameAndTheControllerHasReadTheFlagsBefore()
    {
        using var world = Title(termConfirm: 1, tutorialEnd: 1);
        world.World.Host.Step();
        Assert.True(CommonData.IsEndTutorial);
        Assert.True(CommonData.IsAgreeTerm);
        Assert.NotNull(GameEndingManager.Instance);
        Assert.True(AppModel.getInstance()!.IsOK);
        Assert.NotNull(ServantModel.getInstance());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("warning", true)]
    [InlineData("ended", true)]
    public void AReturningPlayerIsBlockedUntilTheEventClockIsSetAndThenOnlyInTheWarningOrAfterTheEnd(string status, bool blocked)
    {
        using var world = Title(termConfirm: 1, tutorialEnd: 1);
        GameEndingManager.m_TimeEnd = DateTime.MaxValue;
        var blocker = Controller(world).m_PanelPreventTouch!;
        TapTitle(world);
        Assert.True(blocker.ActiveSelf);
        Assert.Equal(SceneName.START, world.World.ActiveScene);
        Assert.Null(world.Engine.Scenes.FindObjectOfType<SceneReplaceView>());

        GameEndingManager.statusCode = status switch
        {
            "warning" => GameRuntime.Settings.StatusWarningCode,
            "ended" => GameRuntime.Settings.StatusEndedCode,
            _ => "normal",
        };
        GameEndingManager.Instance!.CurrentTime = world.World.Host.Clock.Now;
        world.World.Host.Step();
        Assert.Equal(blocked, blocker.ActiveSelf);

        // The controller's own popups take over; the title's blocker is not looked at again.
        GameEndingManager.Instance.m_PopupWarning?.SetActive(false);
        GameEndingManager.Instance.m_PopupEnd?.SetActive(false);
        GameEndingManager.statusCode = "normal";
        world.World.Host.Step();
        Assert.Equal(blocked, blocker.ActiveSelf);
    }

    [Fact]
    public void APlayerWhoHasNotFinishedTheTutorialIsNeverBlocked()
    {
        using var world = Title(termConfirm: 1);
        world.World.Host.Step(10);
        Assert.False(Controller(world).m_PanelPreventTouch!.ActiveSelf);
        TapTitle(world);
        world.WaitForScene(SceneName.LOADING);
    }

    [Theory]
    [InlineData(false, false, false, false, SceneName.LOADING)]
    [InlineData(true, false, false, false, SceneName.ENTRY)]
    [InlineData(true, true, false, true, SceneName.LOADING)]
    [InlineData(true, true, true, false, SceneName.LOADING)]
    [InlineData(true, true, true, true, SceneName.MAP)]
    public void LeavingTheTitleDependsOnValidationTutorialWarningAndTheEndingRow(bool validated, bool tutorialEnd, bool warning, bool endingRow, string expected)
    {
        using var world = Title(termConfirm: 1, tutorialEnd: tutorialEnd ? 1 : 0);
        var store = world.Store;
        store.m_IsValidated = validated;
        if (endingRow)
            store.getResourceConfig().m_ListPackInfo["ending"] = new ServerDataManager.ResourcePackInfo { assetbundle = "ending", assetbundle_s = "ending_a.bin" };
        GameEndingManager.statusCode = warning ? GameRuntime.Settings.StatusWarningCode : "";

        Controller(world).nextScene();
        world.WaitForScene(expected);
    }

    [Fact]
    public void TheTermsOpenAtTheirTopAndHideAtOnceForTheController()
    {
        using var world = Title();
        TapTitle(world);
        var popup = TermPopup.s_Instance!;
        var scroll = popup.m_ScrollView!;
        world.World.Host.StepSeconds(0.2f);
        scroll.VerticalNormalizedPosition = 0;
        world.World.Host.Step();
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        world.World.Host.StepSeconds(1.2f);
        Assert.True(popup.m_Enable);
        scroll.VerticalNormalizedPosition = 0.5f;
        world.World.Host.Step();
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
        var content = scroll.Content!;
        var text = content.GameObject.GetComponentInChildren<Text>()!;
        Assert.StartsWith(File.ReadAllText(Path.Combine(LoadingWorld.Built, "Resources", ContentPaths.TERMS_TEXT))[..10], text.Value);
        Assert.True(content.Height > ((RectTransform)scroll.Transform).Height);

        TermPopup.hidePopup();
        Assert.False(popup.GameObject.ActiveSelf);
    }
    [Fact]
    public void EscOnTheTitleAsksWhetherToQuitAndOnlyTheQuitButtonQuits()
    {
        using var world = Title();
        var host = world.World.Host;
        host.StepSeconds(0.2f);
        var quit = Controller(world).m_QuitPopup!;

        host.Press(Key.Escape);
        world.World.Host.StepSeconds(0.6f);
        Assert.True(quit.GameObject.ActiveSelf);
        // Esc again is the popup's cancel: the title stays.
        host.Press(Key.Escape);
        world.World.Host.StepSeconds(0.6f);
        Assert.False(quit.GameObject.ActiveSelf);
        Assert.False(world.Engine.QuitRequested);

        host.Press(Key.Escape);
        world.World.Host.StepSeconds(0.6f);
        var events = world.Engine.GetSystem<EventSystem>()!;
        Assert.Equal(["BtnQuit", "BtnCancel"], events.FocusOrder().Select(c => c.GameObject.Name));
        host.StepUntil(() =>
        {
            host.Press(Key.Tab);
            return events.Focused?.Name == "BtnQuit";
        }, maxFrames: 10);
        host.Press(Key.Enter);
        Assert.True(world.Engine.QuitRequested);
    }
}
