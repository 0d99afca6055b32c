/*
 * Checks the engine as HeadlessHost runs it, one frame per Step. Small nested behaviours and a
 * frame system record the calls the engine makes to them, in preferences or in lists, and the
 * tests read those records afterwards. Waiting comes in two kinds: StepUntil gives up after a
 * number of frames, StepUntilBackground after a span of time. The host's folders exist for its
 * lifetime unless KeepDataFolder is set before it is disposed.
 */
using System.Text;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Storage;

namespace Tavlo.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    /// <summary>
    /// Each callback writes its own key, so the saved file shows that both ran before the
    /// preferences were written at shutdown.
    /// </summary>
    private sealed class QuitWriter : Behaviour
    {
        protected internal override void OnApplicationQuit() => Engine.Preferences.SetInt("quit", 1);

        protected internal override void OnDestroy() => Engine.Preferences.SetString("destroyed", GameObject.Name);
    }

    /// <summary>
    /// Instances share one list and one phase, so only their order number and the order of adding
    /// decide where a name lands in the list.
    /// </summary>
    private sealed class RecordingSystem(string name, int order, List<string> ran) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.EndFrame;

        public int Order => order;

        public void Run(GameEngine engine) => ran.Add(name);
    }

    [Fact]
    public void SystemsRunByOrderAndEqualOrdersInTheOrderTheyWereAdded()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        // Enough equal orders that an unstable sort would reorder some of them.
        for (int i = 0; i < 20; i++)
            host.Engine.AddSystem(new RecordingSystem($"a{i}", order: i % 2 == 0 ? 0 : 5, ran));
        // Added last, yet its order of -1 puts it before the others.
        host.Engine.AddSystem(new RecordingSystem("first", order: -1, ran));

        host.Step();

        // The order-0 systems come first as a0, a2 up to a18, followed by the order-5 ones as a1,
        // a3 up to a19.
        var expected = new[] { "first" }.Concat(Enumerable.Range(0, 20).Where(i => i % 2 == 0).Select(i => $"a{i}"))
            .Concat(Enumerable.Range(0, 20).Where(i => i % 2 == 1).Select(i => $"a{i}"));
        Assert.Equal(expected, ran);
    }

    [Fact]
    public void PreferencesAreSavedOnShutdownAndTheTemporaryFolderGoes()
    {
        string prefsPath;
        string root;
        using (var host = new HeadlessHost())
        {
            host.Engine.CreateObject("Writer").AddComponent<QuitWriter>();
            host.Step();
            prefsPath = host.Engine.Preferences.FilePath;
            root = Path.GetDirectoryName(host.Folders.PersistentData)!;
            Assert.StartsWith(Path.GetTempPath(), root, StringComparison.Ordinal);
            // Without this, disposing the host would delete the preference file that is read again
            // below; the test therefore removes the folder itself.
            host.KeepDataFolder = true;
        }

        // A new store on the same path can only know what reached the disk, not what the old
        // engine held in memory.
        var reread = new PreferenceStore(prefsPath, new Log());
        Assert.Equal(1, reread.GetInt("quit"));
        Assert.Equal("Writer", reread.GetString("destroyed"));
        Directory.Delete(root, recursive: true);

        // With the default setting, disposing the host removes the whole temporary folder.
        var other = new HeadlessHost();
        string otherRoot = Path.GetDirectoryName(other.Folders.PersistentData)!;
        other.Dispose();
        Assert.False(Directory.Exists(otherRoot));
    }

    [Fact]
    public void SeamsAreSettableAndTheRandomSourceRepeatsForASeed()
    {
        using var a = new HeadlessHost(randomSeed: 5);
        using var b = new HeadlessHost(randomSeed: 5);
        // Compares the first 20 draws of both hosts one by one, so the sequence has to match and
        // not just a single number.
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Engine.Random.Range(0, 1000)),
            Enumerable.Range(0, 20).Select(_ => b.Engine.Random.Range(0, 1000)));

        // The simulated clock stands still until advanced, which is why an exact time can be
        // expected.
        a.Clock.Advance(TimeSpan.FromMinutes(20));
        Assert.Equal(HeadlessHost.ClockStart.AddMinutes(20), a.Engine.Clock.Now);
        a.Network.Reachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, a.Engine.Network.Reachability);
    }

    [Fact]
    public void FetchesBecomeDoneThroughTheFrameLoop()
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.Folders.StreamingAssets, "config.txt");
        Directory.CreateDirectory(host.Folders.StreamingAssets);
        File.WriteAllText(file, "設定");

        var fetch = host.Engine.Http.Get(file);
        var missing = host.Engine.Http.Get(Path.Combine(host.Folders.StreamingAssets, "missing.txt"));
        // A failed fetch becomes done as well, so this wait ends for the missing file too; the
        // failure shows in Error and as a logged warning instead of an exception.
        host.StepUntilBackground(() => fetch.IsDone && missing.IsDone);

        Assert.Equal("設定", fetch.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("設定"), fetch.Bytes);
        Assert.NotNull(missing.Error);
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "HTTP fetch failed"));
    }

    [Fact]
    public void TheBackgroundWaitOutlastsWorkSlowerThanAFrameBudgetAndGivesUpAtItsLimit()
    {
        using var host = new HeadlessHost();
        // Empty frames are microseconds each: a few hundred of them are over long before real work is.
        var slow = Task.Delay(TimeSpan.FromMilliseconds(300));

        host.StepUntilBackground(() => slow.IsCompleted);

        Assert.True(slow.IsCompleted);
        // The condition never holds, so only the limit of 50 milliseconds can end this wait.
        Assert.Throws<TimeoutException>(() => host.StepUntilBackground(() => false, TimeSpan.FromMilliseconds(50)));
    }

    [Fact]
    public void StepUntilGivesUpAtItsFrameLimit()
    {
        using var host = new HeadlessHost();
        Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, maxFrames: 10));
        // The limit is exact: ten frames have run by the time the exception is thrown.
        Assert.Equal(10, host.Engine.Time.FrameCount);
    }

    [Fact]
    public void AppNotificationsReachAwakeBehaviours()
    {
        using var host = new HeadlessHost();
        var seen = host.Engine.CreateObject("N").AddComponent<Notified>();
        // No frame is stepped first, so adding the component has already woken the behaviour, and
        // the notification reaches it during the call.
        host.Engine.NotifyPause(true);
        host.Engine.NotifyFocus(false);
        Assert.Equal(["pause True", "focus False"], seen.Calls);
    }

    private sealed class Notified : Behaviour
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");

        protected internal override void OnApplicationFocus(bool focused) => Calls.Add($"focus {focused}");
    }
}
