/*
 * Checks how the game turns the server's status reply into GameEndingManager.statusCode. A test
 * writes the status file, calls fetchStatus, which runs one GetNetworkTime task to its end, and
 * then reads the static results. Process state is reset before each test because those results are
 * static. The server has to start before the sandbox, whose settings need its address.
 */
using Tavlo.ContentServer;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class NetworkUtilsTests : IAsyncLifetime
{
    private static readonly TavloSettings s_Codes = new();

    private GameSandbox _sandbox = null!;
    private ContentServerHost _server = null!;
    private string _root = null!;

    private string StatusPath => Path.Combine(_root, StatusFile.FileName);

    public async Task InitializeAsync()
    {
        GameRuntime.ResetProcessState();
        _root = Directory.CreateTempSubdirectory("tavlo-status-").FullName;
        File.WriteAllBytes(StatusPath, []);
        _server = await ContentServerHost.StartAsync(_root);
        _sandbox = new GameSandbox(new TavloSettings().With(contentServer: _server.BaseUrl));
    }

    public async Task DisposeAsync()
    {
        _sandbox.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Quotes and line breaks are removed wherever they stand: the second row puts them inside the
    /// code, after its seventh character, and still expects the whole code.
    /// </summary>
    public static TheoryData<string, string> Replies => new()
    {
        { "\"" + s_Codes.StatusWarningCode + "\"\r\n", s_Codes.StatusWarningCode },
        { s_Codes.StatusEndedCode[..7] + "\"\n\r" + s_Codes.StatusEndedCode[7..], s_Codes.StatusEndedCode },
        { "\"running\"", "running" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void TheStatusIsTheReplyWithoutQuotesAndLineBreaks(string reply, string expected)
    {
        // A known old value makes the empty row meaningful: an empty reply has to replace "before"
        // with an empty status.
        GameEndingManager.statusCode = "before";
        NetworkUtils.CurrentTime = DateTime.Now;
        File.WriteAllText(StatusPath, reply);

        fetchStatus();

        Assert.Equal(expected, GameEndingManager.statusCode);
        Assert.Equal(_server.BaseUrl + "/status", NetworkUtils.TimeURL);
        Assert.Equal(default, NetworkUtils.CurrentTime);
    }

    [Fact]
    public void AFailedFetchKeepsTheStatusReceivedBefore()
    {
        File.WriteAllText(StatusPath, s_Codes.StatusWarningCode);
        fetchStatus();
        Assert.Equal(s_Codes.StatusWarningCode, GameEndingManager.statusCode);

        File.Delete(StatusPath);
        // Set to a real time so that the reset to the default value can be seen after a failed
        // fetch too.
        NetworkUtils.CurrentTime = DateTime.Now;
        fetchStatus();

        Assert.Equal(s_Codes.StatusWarningCode, GameEndingManager.statusCode);
        Assert.Equal(default, NetworkUtils.CurrentTime);
        Assert.True(_sandbox.Log.Contains(LogLevel.Warning, "HTTP fetch failed"));
    }

    [Fact]
    public void AReplyThatIsNotTextOnlyBecomesAStatusThatIsNoCode()
    {
        File.WriteAllBytes(StatusPath, [0xff, 0xfe, 0x00, 0x22, 0x0a, 0xc3, 0x28, 0x80]);

        fetchStatus();

        Assert.DoesNotContain('"', GameEndingManager.statusCode);
        Assert.DoesNotContain('\n', GameEndingManager.statusCode);
        Assert.NotEqual(s_Codes.StatusWarningCode, GameEndingManager.statusCode);
        Assert.NotEqual(s_Codes.StatusEndedCode, GameEndingManager.statusCode);
        Assert.NotEmpty(GameEndingManager.statusCode);
    }

    [Fact]
    public void AHugeReplyIsRefusedAndTheStatusStays()
    {
        File.WriteAllText(StatusPath, s_Codes.StatusWarningCode);
        fetchStatus();
        // Stripped of its line breaks this reply would be the valid ended code. It exceeds the
        // limit by the length of that code, so only the size check can keep the old status.
        File.WriteAllText(StatusPath, s_Codes.StatusEndedCode + new string('\n', NetworkUtils.MAX_STATUS_BYTES));

        fetchStatus();

        Assert.Equal(s_Codes.StatusWarningCode, GameEndingManager.statusCode);
        Assert.True(_sandbox.Log.Contains(LogLevel.Warning, "Status reply too large: "));
    }

    [Fact]
    public void TheAddressFollowsTheSettingsHost()
    {
        GameRuntime.Settings = new TavloSettings().With(contentServer: "https://content.example.net/");
        // The host setting ends in a slash, and the address must not contain a double one.
        Assert.Equal("https://content.example.net/status", NetworkUtils.RELEASE_URL);
    }

    /// <summary>
    /// The task needs a live component to run on, so a temporary object is made and destroyed
    /// again. The request goes over real HTTP, hence stepping with a limit of 30 seconds instead of
    /// a fixed number of frames.
    /// </summary>
    private void fetchStatus()
    {
        var runner = _sandbox.Host.Engine.CreateObject("status runner").AddComponent(new Runner());
        var task = runner.StartTask(NetworkUtils.GetNetworkTime());
        _sandbox.Host.StepUntilBackground(() => !task.IsRunning, TimeSpan.FromSeconds(30));
        _sandbox.Host.Engine.Destroy(runner.Transform);
    }

    private sealed class Runner : Behaviour
    {
    }
}
