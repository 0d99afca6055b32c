using System.Globalization;
using System.Text;
using Tavlo.ContentServer;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class GameEndingManagerTests : IAsyncLifetime
{
    private static readonly TavloSettings s_Codes = new();

    private ContentServerHost _server = null!;
    private string _serverRoot = null!;
    private string _deviceRoot = null!;
    private EndingWorld? _world;

    public async Task InitializeAsync()
    {
        _serverRoot = Directory.CreateTempSubdirectory("tavlo-ending-server-").FullName;
        _deviceRoot = Directory.CreateTempSubdirectory("tavlo-ending-device-").FullName;
        setStatus("");
        _server = await ContentServerHost.StartAsync(_serverRoot);
    }

    public async Task DisposeAsync()
    {
        _world?.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_serverRoot, recursive: true);
        Directory.Delete(_deviceRoot, recursive: true);
    }

    [Fact]
    public void TheFirstStatusRequestGoesOutAtStartAndItsAnswerSetsTheClock()
    {
        setStatus(s_Codes.StatusWarningCode);
        var world = run(EndingWorld.DuringEvent);
        world.StartAtTitle(tutorialFinished: true);

        Assert.True(CommonData.IsEndTutorial);
        int frames = world.Host.StepUntil(() => NetworkUtils.TimeURL.Length > 0, maxFrames: 100);
        Assert.True((frames + 1) * EndingWorld.TIME_STEP <= 0.5f, $"first status request after {frames + 1} frames");
        world.AwaitFirstCheck();
        Assert.Equal(s_Codes.StatusWarningCode, GameEndingManager.statusCode);
        world.Host.Step();

        var manager = world.Manager;
        Assert.True(world.Shown(manager.m_PopupWarning));
        Assert.False(world.Shown(manager.m_PopupEnd));
        Assert.Equal(EndingModel.getWarningText(), manager.m_LbWarning!.Value);
        Assert.NotEqual(GameEndingManagerLayout.DEFAULT_WARNING_TEXT, manager.m_LbWarning.Value);
        Assert.True(world.Engine.Preferences.GetBool(GameEndingManager.KEY_SHOW_CONFIRM));
        Assert.True(world.Host.LogSink.Contains(LogLevel.Error, "SHOW WARNING"));

        manager.onCloseWarning();
        world.AwaitScene(SceneName.LOADING);
        Assert.False(manager.isPopupShowing());
        Assert.Same(manager, GameEndingManager.Instance);
    }

    public static TheoryData<string, string, bool, bool, string> TitleStates => new()
    {
        // case, status text, tutorial finished, clock before the event's own end, popup expected
        { "normal", "", true, true, "none" },
        { "warning", s_Codes.StatusWarningCode, true, true, "warning" },
        { "warning, tutorial not finished", s_Codes.StatusWarningCode, false, true, "none" },
        { "warning code in other letter case", s_Codes.StatusWarningCode.ToLowerInvariant(), true, true, "none" },
        { "ended", s_Codes.StatusEndedCode, false, true, "end" },
        { "clock past the end date, status without a code", "running", false, false, "end" },
        { "clock past the end date, empty status", "", true, false, "none" },
    };

    [Theory]
    [MemberData(nameof(TitleStates))]
    public void TheTitleShowsThePopupOfTheEventState(string name, string status, bool tutorialFinished, bool beforeEnd, string expected)
    {
        setStatus(status);
        var world = run(beforeEnd ? EndingWorld.DuringEvent : new DateTime(2025, 4, 1, 12, 0, 0));
        world.StartAtTitle(tutorialFinished);

        world.AwaitCheck();
        world.Host.Step(3);

        var manager = world.Manager;
        string shown = world.Shown(manager.m_PopupWarning) ? "warning" : world.Shown(manager.m_PopupEnd) ? "end" : "none";
        Assert.True(expected == shown, $"{name}: expected {expected}, shown {shown}");
        Assert.False(world.Shown(manager.m_PopupConfirm));
        Assert.Equal(SceneName.START, world.ActiveScene);
    }

    [Fact]
    public void TheConfirmPopupInterruptsPlayOncePerDevice()
    {
        setStatus(s_Codes.StatusWarningCode);
        var world = run(EndingWorld.DuringEvent);
        world.StartAtTitle(tutorialFinished: true);
        world.Open(SceneName.MAP);

        world.AwaitCheck();
        world.Host.Step();
        var manager = world.Manager;
        Assert.True(world.Shown(manager.m_PopupConfirm));
        Assert.True(world.Engine.Preferences.GetBool(GameEndingManager.KEY_SHOW_CONFIRM));

        manager.onCloseConfirm();
        Assert.False(world.Shown(manager.m_PopupConfirm));
        world.AwaitScene(SceneName.START);
        world.Host.Step();
        Assert.True(world.Shown(manager.m_PopupWarning));

        // The next run on this device goes straight on in play scenes.
        world = restart(world.Clock.Now);
        world.StartAtTitle(tutorialFinished: true);
        world.Open(SceneName.LIST_SERVANT);
        world.AwaitCheck();
        world.Host.Step(3);
        Assert.False(world.Manager.isPopupShowing());
        Assert.True(world.Host.LogSink.Contains(LogLevel.Info, "Has show confirm before => no action"));
    }

    [Fact]
    public void InTheCaptureSceneTheConfirmPopupWaitsAMinuteThatEverySceneChangeRestarts()
    {
        setStatus(s_Codes.StatusWarningCode);
        var world = run(EndingWorld.DuringEvent);
        world.StartAtTitle(tutorialFinished: true);
        world.Open(SceneName.BATTLE);
        world.AwaitFirstCheck();
        var manager = world.Manager;

        world.Host.StepSeconds(40);
        Assert.False(world.Shown(manager.m_PopupConfirm));
        SceneUtils.loadSceneOld(SceneName.BATTLE, 0.5f, null);
        world.AwaitScene(SceneName.BATTLE);

        world.Host.StepSeconds(manager.m_TimeoutDuration - 2);
        Assert.False(world.Shown(manager.m_PopupConfirm));
        world.Host.StepSeconds(3);
        Assert.True(world.Shown(manager.m_PopupConfirm));
    }

    [Fact]
    public void AfterTheEndPlayReturnsToTheTitleAndTheEndPopupStaysForGood()
    {
        var world = endWhileOnTheMap();

        var manager = world.Manager;
        Assert.True(world.Shown(manager.m_PopupEnd));
        Assert.Equal(EndingModel.getEndingText(), manager.m_LbEnding!.Value);
        world.Host.StepSeconds(2 * manager.m_CheckTimeInterval);
        Assert.True(world.Shown(manager.m_PopupEnd));
        Assert.Equal(SceneName.START, world.ActiveScene);

        // The end popup is shown every frame; its line is written once for the whole stay.
        int lines(string text) => world.Host.LogSink.Entries.Count(e => e.Message == text);
        Assert.Equal(1, lines("In start scene"));
        Assert.Equal(1, lines("Waiting to get correct time..."));
        Assert.InRange(lines("Action is running"), 1, 2);
        Assert.True(world.Host.LogSink.Entries.Count < 200, $"{world.Host.LogSink.Entries.Count} lines");
    }

    [Theory]
    [InlineData("a warning reply")]
    [InlineData("a normal reply")]
    [InlineData("an empty reply")]
    public void OnceTheEndWasSeenNoLaterReplyReopensPlay(string later)
    {
        var world = endWhileOnTheMap();
        var manager = world.Manager;
        Assert.True(world.Shown(manager.m_PopupEnd));

        setStatus(later switch { "a warning reply" => s_Codes.StatusWarningCode, "a normal reply" => "normal", _ => "" });
        world.AwaitCheck();
        world.Host.StepSeconds(2);

        Assert.True(world.Shown(manager.m_PopupEnd), later);
        Assert.False(world.Shown(manager.m_PopupWarning), later);
        Assert.True(manager.isEndTime());
        // An empty reply stops every action; the others still send play back to the title.
        if (later == "an empty reply")
            return;
        world.Open(SceneName.MAP);
        world.AwaitScene(SceneName.START);
    }

    public static TheoryData<string, DateTime, bool> ClockExtremes => new()
    {
        { "the last tick of year 9999", DateTime.MaxValue, true },
        { "the last tick of year 9999, local", new DateTime(DateTime.MaxValue.Ticks, DateTimeKind.Local), true },
        { "noon of year 1", new DateTime(1, 1, 1, 12, 0, 0, DateTimeKind.Local), false },
        { "the first tick of year 1", new DateTime(1, DateTimeKind.Utc), false },
    };

    [Theory]
    [MemberData(nameof(ClockExtremes))]
    public void AClockAtTheEdgeOfTheCalendarIsHandledWithoutFailures(string name, DateTime clock, bool ended)
    {
        setStatus(s_Codes.StatusWarningCode);
        var world = run(clock);
        world.Engine.Preferences.SetString(GameEndingManager.KEY_LAST_TIME, DateTime.MaxValue.ToString("o", CultureInfo.InvariantCulture));
        world.StartAtTitle(tutorialFinished: true);
        world.Host.StepUntilBackground(() => world.Manager.CurrentTime != default || world.Host.LogSink.Entries.Count > 50);
        world.Host.StepSeconds(1);
        Assert.True(ended == world.Shown(world.Manager.m_PopupEnd), name);

        // Quitting stores the clock, and the next start reads it back.
        world = restart(DateTime.MaxValue);
        world.StartAtTitle(tutorialFinished: true);
        world.Host.StepSeconds(1);
        Assert.DoesNotContain(world.Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message != "SHOW WARNING");
        Assert.NotEqual("", world.Engine.Preferences.GetString(GameEndingManager.KEY_LAST_TIME));
    }

    [Fact]
    public void TheEndWaitsInTheCardSceneAndWhileALevelUpIsPendingInTheList()
    {
        setStatus(s_Codes.StatusEndedCode);
        var world = run(EndingWorld.DuringEvent);
        world.StartAtTitle(tutorialFinished: true);
        // A card scene that stays: the real one moves on to the list once its animation ends.
        world.Engine.Scenes.Register(SceneName.GET_CARD, GameSceneCommon.addGameManager);
        world.Open(SceneName.GET_CARD);
        world.AwaitCheck();
        world.Host.StepSeconds(3);
        Assert.Equal(SceneName.GET_CARD, world.ActiveScene);

        world.Engine.Preferences.SetInt(PlayerModel.KEY_LEVELUP, 1);
        world.Open(SceneName.LIST_SERVANT);
        world.Host.StepSeconds(3);
        Assert.Equal(SceneName.LIST_SERVANT, world.ActiveScene);

        PlayerModel.getInstance()!.resetLevelUp();
        world.AwaitScene(SceneName.START);
    }

    [Fact]
    public void AClockSetBackBelowTheLastSavedTimeLetsTheConfirmPopupShowAgain()
    {
        setStatus(s_Codes.StatusWarningCode);
        var world = run(new DateTime(2020, 3, 10, 18, 30, 0));
        GameEndingManager.DeviceCulture = CultureInfo.GetCultureInfo("ja-JP");
        world.StartAtTitle(tutorialFinished: true);
        world.Open(SceneName.MAP);
        world.AwaitCheck();
        world.Host.Step();
        Assert.True(world.Shown(world.Manager.m_PopupConfirm));
        var checkedAt = world.Manager.CurrentTime;

        world = restart(new DateTime(2020, 3, 5, 9, 0, 0));
        var preferences = world.Engine.Preferences;
        Assert.Equal(checkedAt.ToString("o", CultureInfo.InvariantCulture), preferences.GetString(GameEndingManager.KEY_LAST_TIME));

        GameEndingManager.DeviceCulture = CultureInfo.GetCultureInfo("ja-JP");
        world.StartAtTitle(tutorialFinished: true);
        Assert.False(preferences.HasKey(GameEndingManager.KEY_SHOW_CONFIRM));
        world.Open(SceneName.MAP);
        world.AwaitCheck();
        world.Host.Step();
        Assert.True(world.Shown(world.Manager.m_PopupConfirm));
    }

    [Theory]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    [InlineData("en-GB")]
    public void TheLastTimeIsStoredInAFormEveryCultureWritesAndReadsAlike(string culture)
    {
        setStatus(s_Codes.StatusWarningCode);
        var checkedAt = new DateTime(2020, 3, 4, 18, 30, 0);
        var world = run(checkedAt);
        GameEndingManager.DeviceCulture = CultureInfo.GetCultureInfo(culture);
        world.StartAtTitle(tutorialFinished: true);
        world.Open(SceneName.MAP);
        world.AwaitFirstCheck();
        world.Host.Step();
        Assert.True(world.Shown(world.Manager.m_PopupConfirm));

        // The same device later, under another culture: the stored time is read as written, so
        // the confirm flag stays (4 March is not read as 3 April).
        world = restart(new DateTime(2020, 3, 20, 9, 0, 0));
        var preferences = world.Engine.Preferences;
        Assert.Equal(checkedAt, DateTime.Parse(preferences.GetString(GameEndingManager.KEY_LAST_TIME), CultureInfo.InvariantCulture));
        GameEndingManager.DeviceCulture = CultureInfo.GetCultureInfo(culture == "en-GB" ? "en-US" : "en-GB");
        world.StartAtTitle(tutorialFinished: true);
        Assert.True(preferences.GetBool(GameEndingManager.KEY_SHOW_CONFIRM));
    }

    [Theory]
    [InlineData("2020/03/01 9:00:00", true)]
    [InlineData("2020/03/20 9:00:00", false)]
    [InlineData("2020-03-20T09:00:00.0000000", false)]
    [InlineData("2020-03-01T09:00:00.0000000", true)]
    [InlineData("not a time", true)]
    public void OnlyASavedTimeLaterThanTheClockForgetsTheConfirmFlag(string lastTime, bool keptFlag)
    {
        var world = run(new DateTime(2020, 3, 10, 12, 0, 0));
        GameEndingManager.DeviceCulture = CultureInfo.GetCultureInfo("ja-JP");
        world.Engine.Preferences.SetBool(GameEndingManager.KEY_SHOW_CONFIRM, true);
        world.Engine.Preferences.SetString(GameEndingManager.KEY_LAST_TIME, lastTime);

        world.StartAtTitle(tutorialFinished: true);

        Assert.Equal(keptFlag, world.Engine.Preferences.HasKey(GameEndingManager.KEY_SHOW_CONFIRM));
    }

    [Fact]
    public void ASecondTitleKeepsTheFirstControllerAndStillReadsTheFlags()
    {
        var world = run(EndingWorld.DuringEvent);
        world.StartAtTitle(tutorialFinished: false);
        var first = world.Manager;
        Assert.False(CommonData.IsEndTutorial);

        world.Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 1);
        world.Engine.Preferences.SetInt(CommonData.KEY_TERM, 1);
        world.Open(SceneName.START);
        world.Host.Step();

        Assert.Same(first, GameEndingManager.Instance);
        Assert.Single(world.Engine.Scenes.FindObjectsOfType<GameEndingManager>(includeInactive: true));
        Assert.True(CommonData.IsEndTutorial);
        Assert.True(CommonData.IsAgreeTerm);
    }

    [Fact]
    public void ASecondNetworkLossInARowGoesToTheTitleAndOpensThePopupAgain()
    {
        var world = run(EndingWorld.DuringEvent);
        world.StartAtTitle(tutorialFinished: true);
        SceneUtils.loadSceneOld(SceneName.LOADING, 0.5f, null);
        world.AwaitScene(SceneName.LOADING);
        SceneUtils.loadSceneOld(SceneName.MAP, 0.5f, null);
        world.AwaitScene(SceneName.MAP);
        var manager = world.Manager;

        world.Host.Network.Reachability = NetworkReachability.NotReachable;
        world.Host.Step();
        var popup = world.OpenMessageBox();
        Assert.NotNull(popup);
        Assert.Equal(GameEndingManager.NETWORK_ERROR_MESSAGE, popup.m_LbMessage!.Value);
        Assert.True(manager.isPopupShowing());
        world.Host.Step(5);
        Assert.Equal(SceneName.MAP, world.ActiveScene);
        Assert.Single(world.Engine.Scenes.FindObjectsOfType<InfoPopup>());

        popup.m_PopupFx!.closePopup();
        world.Host.StepUntil(() => world.Shown(manager.m_LockTouch), maxFrames: 10);
        world.AwaitScene(SceneName.START);
        Assert.False(world.Shown(manager.m_LockTouch));
        var second = world.OpenMessageBox();
        Assert.NotNull(second);
        Assert.NotSame(popup, second);

        // Back online: closing the box ends the watch's alarm.
        world.Host.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        second.m_PopupFx!.closePopup();
        world.Host.StepSeconds(2);
        Assert.Null(world.OpenMessageBox());
        Assert.False(manager.isPopupShowing());
        Assert.Equal(SceneName.START, world.ActiveScene);
    }

    [Fact]
    public void TheNetworkWatchLeavesTheLoadingSceneToItsOwnPopups()
    {
        var world = restartWithControllerIn(SceneName.LOADING);
        world.Host.Network.Reachability = NetworkReachability.NotReachable;
        world.Host.Step(5);

        // The loading scene's own popups may be open; the controller's is not.
        Assert.False(world.Manager.isPopupShowing());
        Assert.DoesNotContain(world.Engine.Scenes.FindObjectsOfType<InfoPopup>(), p => p.m_LbMessage?.Value == GameEndingManager.NETWORK_ERROR_MESSAGE);
    }

    public static TheoryData<string, string, bool> TextFiles => new()
    {
        { "both texts", """{"warning":"まもなく終了","ending":"終了しました"}""", true },
        { "no warning member", """{"ending":"終了しました"}""", true },
        { "not JSON", "warning: soon", false },
    };

    [Theory]
    [MemberData(nameof(TextFiles))]
    public void TheEndingTextsComeFromTheEncryptedFileAndAMissingOneIsEmpty(string name, string plain, bool parses)
    {
        var world = run(EndingWorld.DuringEvent);
        File.WriteAllBytes(Path.Combine(world.Engine.Folders.Resources, EndingModel.ENDING_TEXT_PATH), EncryptUtils.encryptAES(Encoding.UTF8.GetBytes(plain)));

        string warning = EndingModel.getWarningText();

        Assert.True(plain.Contains("\"warning\"") ? warning == "まもなく終了" : warning == "", name);
        Assert.Equal(parses ? "終了しました" : "", EndingModel.getEndingText());
        Assert.Equal(!parses, world.Host.LogSink.Contains(LogLevel.Error, "Get warning text error!!!"));
    }

    [Fact]
    public void AMissingEndingFileLeavesThePopupsSceneTexts()
    {
        setStatus(s_Codes.StatusWarningCode);
        var world = run(EndingWorld.DuringEvent);
        File.Delete(Path.Combine(world.Engine.Folders.Resources, EndingModel.ENDING_TEXT_PATH));
        world.StartAtTitle(tutorialFinished: true);
        world.AwaitCheck();
        world.Host.Step();

        Assert.True(world.Shown(world.Manager.m_PopupWarning));
        Assert.Equal(GameEndingManagerLayout.DEFAULT_WARNING_TEXT, world.Manager.m_LbWarning!.Value);
        Assert.True(world.Host.LogSink.Contains(LogLevel.Error, "Get warning text error!!!"));
    }

    private EndingWorld run(DateTime clock)
    {
        _world?.Dispose();
        _world = new EndingWorld(_server.BaseUrl, _deviceRoot, clock);
        return _world;
    }

    /// <summary>Quits this run (the controller saves its clock) and starts the game again on the same device.</summary>
    private EndingWorld restart(DateTime clock)
    {
        _world?.Dispose();
        _world = null;
        return run(clock);
    }

    private EndingWorld restartWithControllerIn(string sceneName)
    {
        var world = restart(EndingWorld.DuringEvent);
        world.Open(sceneName);
        var controller = GameEndingManagerLayout.build(world.Engine.Scenes.ActiveScene);
        world.Host.Step();
        Assert.Same(controller, GameEndingManager.Instance);
        return world;
    }

    /// <summary>Plays on the map until the server ends the event and play is back at the title.</summary>
    private EndingWorld endWhileOnTheMap()
    {
        var world = run(EndingWorld.DuringEvent);
        world.StartAtTitle(tutorialFinished: true);
        world.Open(SceneName.MAP);
        world.AwaitCheck();
        world.Host.Step(3);
        Assert.Equal(SceneName.MAP, world.ActiveScene);

        setStatus(s_Codes.StatusEndedCode);
        world.AwaitCheck();
        world.AwaitScene(SceneName.START);
        world.Host.Step();
        return world;
    }

    private void setStatus(string text) => File.WriteAllText(Path.Combine(_serverRoot, StatusFile.FileName), text);
}
