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

    [Fact]
    public void AKillRightAfterACaptureAFavouriteOrAClaimIsConfirmedLosesNone()
    {
        CatalogueFile.Write(_sandbox.Folders, [.. Enumerable.Range(1, 156).Concat([163, 164, 165]).Select(id => CatalogueFile.Row(id, "C", "Velk", "よみ" + id))]);
        string savePath = _sandbox.PersistentPath("playerdata.dat");
        string preferencesPath = _sandbox.PersistentPath(PreferenceStore.DefaultFileName);
        var owned = new PlayerModel.PlayerInfo
        {
            gender = PlayerModel.Gender.MALE,
            player_name = "マスター",
            favoriteID = 1,
            list_servant_get = [.. Enumerable.Range(1, 9).Select(id => new PlayerModel.MyServantInfo { id = id })],
        };
        string[] steps = ["captured", "favourite", "claimed"];
        var random = new Random();
        for (int round = 0; round < Math.Max(3, ProbeScale.Kills / 20); round++)
        {
            Assert.True(DataUtils.saveDataAES(savePath, owned));
            File.Delete(preferencesPath);
            // Killed right after one of the confirmations, at random.
            string last = steps[random.Next(steps.Length)];
            using (var child = Process.Start(new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tavlo.CrashProbe.dll"), "progress", _sandbox.Root, "0"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!)
            {
                try
                {
                    string? line;
                    while ((line = child.StandardOutput.ReadLine()) != last)
                    {
                        if (line is null)
                            Assert.Fail("the probe stopped: " + child.StandardError.ReadToEnd());
                    }
                }
                finally
                {
                    child.Kill();
                    child.WaitForExit();
                }
            }

            var record = new PlayerModel.PlayerInfo();
            Assert.True(DataUtils.loadDataAES(savePath, ref record));
            var ids = record.list_servant_get!.ConvertAll(s => s.id);
            var preferences = new PreferenceStore(preferencesPath, new Log());
            Assert.Contains(CrashProbe.Program.CAPTURED_ID, ids);
            Assert.Equal(1, preferences.GetInt(PlayerModel.KEY_LEVELUP));
            if (last == "captured")
                continue;
            Assert.Equal(CrashProbe.Program.CAPTURED_ID, record.favoriteID);
            if (last == "favourite")
                continue;
            Assert.Contains(ServantModel.SECRET1_ID, ids);
            Assert.Equal("", preferences.GetString(PlayerModel.KEY_SECRET, "unset"));
        }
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
