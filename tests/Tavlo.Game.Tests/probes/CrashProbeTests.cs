using System.Diagnostics;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Storage;
using Xunit.Abstractions;

namespace Tavlo.Game.Tests;

/// <summary>
/// Kills a real child process at random moments while it rewrites a store, and checks that what is
/// left reads as a whole record: the old one or a newer one, never a torn one.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CrashProbeTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void AKilledSaveLeavesTheOldOrANewerRecord()
    {
        string path = _sandbox.PersistentPath("playerdata.dat");
        Assert.True(DataUtils.saveDataAES(path, CrashProbe.Program.Record(0)));
        int last = 0;

        KillRepeatedly("save", path, () => last + 1, () =>
        {
            var record = new PlayerModel.PlayerInfo();
            Assert.True(DataUtils.loadDataAES(path, ref record));
            int n = record.favoriteID;
            Assert.Equal("record-" + n, record.player_name);
            Assert.Equal(n % 40, record.list_servant_get!.Count);
            Assert.True(n >= last, $"record {n} after {last}");
            last = n;
        });
    }

    [Fact]
    public void AKilledPreferenceSaveLeavesTheOldOrNewerValues()
    {
        string path = _sandbox.PersistentPath(PreferenceStore.DefaultFileName);
        int last = 0;

        KillRepeatedly("prefs", path, () => last + 1, () =>
        {
            var sink = new MemoryLogSink();
            var store = new PreferenceStore(path, new Log(sink));
            Assert.DoesNotContain(sink.Entries, e => e.Level != LogLevel.Info);
            int n = store.GetInt("n");
            Assert.Equal("value-" + n + new string('x', n % 500), store.GetString("s", n == 0 ? "value-0" : ""));
            Assert.True(n >= last, $"value {n} after {last}");
            last = n;
        });
    }

    [Fact]
    public void AKilledArchiveHeadRewriteLeavesAnArchiveThatOpens()
    {
        byte[] plain = ServerDataManager.decryptArchiveBytes(File.ReadAllBytes(Path.Combine(LoadingWorld.BuiltServer, "servant1.bin")))!;
        string path = _sandbox.PersistentPath("servant1.bin");
        File.WriteAllBytes(path, plain);

        KillRepeatedly("archive", path, () => 1, () =>
        {
            Assert.True(ServerDataManager.checkStoredArchive(path), string.Join("\n", _sandbox.Log.Entries.Select(e => e.Message)));
            ServerDataManager.decryptAssetBundle(path);
            Assert.Equal(plain, File.ReadAllBytes(path));
        });
    }

    private void KillRepeatedly(string store, string path, Func<int> first, Action check)
    {
        var random = new Random();
        // Checked before any kill too: the store starts whole.
        check();
        int kills = ProbeScale.Kills;
        for (int i = 0; i < kills; i++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tavlo.CrashProbe.dll"), store, path, first().ToString(System.Globalization.CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            try
            {
                Assert.Equal("ready", child.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 30));
            }
            finally
            {
                child.Kill();
                child.WaitForExit();
            }
            check();
        }
        output.WriteLine($"{store}: {kills} kills, 0 failures");
    }
}
