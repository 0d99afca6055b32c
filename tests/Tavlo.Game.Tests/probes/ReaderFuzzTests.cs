/*
 * Feeds damaged and random input to the game's readers: saves, preferences, archives, encrypted
 * configuration and server replies. Each test prepares valid bytes, builds a generator from them
 * with Mutated and Either, and hands it to Run with a contract that writes the input where the
 * reader looks, calls it and checks the result. An exception from the reader fails the test by
 * itself, so several contracts ignore return values. Files go to a sandbox made anew for each
 * test, and AssertOnly checks that no stray ones appear there.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using CsCheck;
using Tavlo.ContentServer;
using Tavlo.Engine.Assets;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Storage;
using Tavlo.Settings;
using Xunit.Abstractions;

namespace Tavlo.Game.Tests;

/// <summary>
/// Mutated and random inputs for every reader of outside input. The one contract each must keep: a
/// clean failure (false, empty, null, a warning), never an exception out of the reader, and no file
/// written outside its folder.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ReaderFuzzTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string Built = AppContext.BaseDirectory;

    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private string Resources => _sandbox.Folders.Resources;

    [Fact]
    public void SaveFile()
    {
        string path = _sandbox.PersistentPath("playerdata.dat");
        Assert.True(DataUtils.saveDataAES(path, CrashProbe.Program.Record(12)));
        byte[] cipher = File.ReadAllBytes(path);
        byte[] plain = EncryptUtils.decryptAES(cipher);

        // Damaged cipher bytes test the decryption. Damaged plain bytes are encrypted again so
        // that they pass it and reach the parser behind.
        Run("save file", Either(Mutated(cipher), Mutated(plain).Select(EncryptUtils.encryptAES)), bytes =>
        {
            File.WriteAllBytes(path, bytes);
            var before = new PlayerModel.PlayerInfo();
            var record = before;
            if (!DataUtils.loadDataAES(path, ref record))
                Assert.Same(before, record);
            AssertOnly(_sandbox.Folders.PersistentData, "playerdata.dat");
        });
    }

    [Fact]
    public void PreferenceStore()
    {
        // The full name is needed because the bare PreferenceStore in an expression would mean
        // this test method. After new, the compiler looks for types alone, so the short name works
        // there.
        string path = _sandbox.PersistentPath(Tavlo.Engine.Storage.PreferenceStore.DefaultFileName);
        var seed = new PreferenceStore(path, new Log());
        seed.SetInt("CURRENT_SPOT_INDEX", 3);
        seed.SetBool("TERM_CONFIRM", true);
        seed.SetString("key_last_time", "2026/12/24 10:00:00 \"引用\"");
        Assert.True(seed.Save());
        byte[] json = File.ReadAllBytes(path);

        Run("preference store", Either(Mutated(json), Gen.String.Select(Encoding.UTF8.GetBytes)), bytes =>
        {
            // Removes the copy set aside for an earlier input, so each run starts with just the
            // file under test.
            File.Delete(path + ".damaged");
            File.WriteAllBytes(path, bytes);
            var store = new PreferenceStore(path, new Log());
            store.GetString("key_last_time");
            // Whatever was read, the store must stay usable and able to save.
            Assert.True(store.Save());
            AssertOnly(_sandbox.Folders.PersistentData, "preferences.json", "preferences.json.damaged");
        });
    }

    [Fact]
    public void ArchiveContainer()
    {
        byte[] zip = SmallArchive();
        var assets = AssetService.Of(_sandbox.Host.Engine);

        Run("archive container", Mutated(zip), bytes =>
        {
            var archive = assets.OpenBytes(bytes, "fuzz.bin");
            // Null is the clean refusal. An archive that does open must also survive loading each
            // of its entries, because damage may sit in the entry data behind an intact directory.
            if (archive is null)
                return;
            foreach (string name in archive.AssetNames.ToList())
                archive.Load<Texture>(name);
            archive.Close();
        });
    }

    [Fact]
    public void ArchiveStore()
    {
        // Rebuilds the stored layout: the first 32 bytes encrypted, the plain bytes from 48 on,
        // then bytes 32 to 47 moved behind them, and the checksum last. The padded cipher of 32
        // bytes takes 48, so the encrypted head covers the space of the moved bytes too.
        byte[] stored = [.. EncryptUtils.encryptAES(SmallArchive()[..32]), .. SmallArchive().AsSpan(48), .. SmallArchive().AsSpan(32, 16), .. ServerDataManager.checksumfile];
        string path = _sandbox.PersistentPath("servant1.bin");
        File.WriteAllBytes(Path.Combine(Resources, "servant1.bin"), stored);

        Run("archive store", Mutated(stored), bytes =>
        {
            File.WriteAllBytes(path, bytes);
            ServerDataManager.checkStoredArchive(path);
            ServerDataManager.isEncryptedArchive(bytes);
            // These calls share one file, so encryption works on whatever decryption left there.
            ServerDataManager.decryptAssetBundle(path);
            ServerDataManager.encryptAssetBundle(path);
            // The resource reader takes a name within the Resources folder and not a path, so it
            // gets its own copy of the input.
            File.WriteAllBytes(Path.Combine(Resources, "fuzz.bin"), bytes);
            ServerDataManager.decryptAssetBundleInResources("fuzz.bin");
            AssertOnly(_sandbox.Folders.PersistentData, "servant1.bin");
        });
    }

    [Fact]
    public void ResourceConfiguration()
    {
        byte[] cipher = File.ReadAllBytes(Path.Combine(Built, "StreamingAssets", "resource_config_low.txt"));
        byte[] plain = EncryptUtils.decryptAES(cipher);
        string folder = Path.GetFullPath(_sandbox.Folders.PersistentData);

        // The third generator hands over damaged text with no encryption at all, which the reader
        // must also cope with.
        Run("resource configuration", Either(Mutated(cipher), Mutated(plain).Select(EncryptUtils.encryptAES), Mutated(plain)), bytes =>
        {
            if (!ServerDataManager.readConfig(bytes, out var config))
            {
                // A refused configuration must not leave rows that were read before the error.
                Assert.Empty(config.m_ListPackInfo);
                return;
            }
            foreach (var row in config.m_ListPackInfo.Values.Where(row => !row.inResouces))
                Assert.Equal(folder, Path.GetDirectoryName(Path.GetFullPath(row.localPath)));
        });
    }

    [Fact]
    public void Catalogue()
    {
        byte[] plain = EncryptUtils.decryptAES(File.ReadAllBytes(Path.Combine(Built, "Resources", "_Configs", "servant_config")));
        Directory.CreateDirectory(Path.Combine(Resources, "_Configs"));
        string path = Path.Combine(Resources, "_Configs", "servant_config");
        // The model is shared, so init runs again on top of whatever the previous input left in
        // it.
        var model = ServantModel.getInstance()!;

        Run("catalogue", Either(Mutated(plain).Select(EncryptUtils.encryptAES), Gen.Byte.Array[0, 600]), bytes =>
        {
            File.WriteAllBytes(path, bytes);
            model.init();
            // The list must be readable even when init could not use the file.
            model.getListServantId();
        }, scale: 10);
    }

    [Fact]
    public void EndingTexts()
    {
        byte[] plain = EncryptUtils.decryptAES(File.ReadAllBytes(Path.Combine(Built, "Resources", EndingModel.ENDING_TEXT_PATH)));
        Directory.CreateDirectory(Path.Combine(Resources, "_Configs"));
        string path = Path.Combine(Resources, EndingModel.ENDING_TEXT_PATH);

        Run("ending texts", Either(Mutated(plain).Select(EncryptUtils.encryptAES), Gen.Byte.Array[0, 600]), bytes =>
        {
            File.WriteAllBytes(path, bytes);
            // Both texts come from the one file and must be non-null however badly it is damaged.
            Assert.NotNull(EndingModel.getWarningText());
            Assert.NotNull(EndingModel.getEndingText());
        });
    }

    [Fact]
    public void EventUrlReply()
    {
        // The reply is JSON inside a JSON string, so a mutation can break the outer quoting or the
        // inner object.
        byte[] reply = Encoding.UTF8.GetBytes("\"{\\\"androidurl\\\":\\\"http://127.0.0.1:8642/events/ending_a.bin?v=3\\\"}\"");
        string folder = Path.GetFullPath(_sandbox.Folders.PersistentData);

        Run("event-URL reply", Either(Mutated(reply).Select(Encoding.UTF8.GetString), Gen.String), text =>
        {
            string? address = LoadingScene.readEndingAddress(text);
            if (string.IsNullOrEmpty(address))
                return;
            string name = LoadingScene.GetFileNameFromUrl(address);
            // A name that isPlainFileName accepts must resolve to a file directly in the data
            // folder. Names it rejects are not checked further.
            if (ServerDataManager.isPlainFileName(name))
                Assert.Equal(folder, Path.GetDirectoryName(Path.GetFullPath(folder + "/" + name)));
        });
    }

    [Fact]
    public async Task StatusReply()
    {
        string root = Path.Combine(_sandbox.Root, "server");
        Directory.CreateDirectory(root);
        // The real content server serves the status file from this folder, so rewriting the file
        // changes the next reply.
        await using var server = await ContentServerHost.StartAsync(root);
        GameRuntime.Settings = GameRuntime.Settings.With(contentServer: server.BaseUrl);
        var settings = new TavloSettings();
        // The quotes and line break around the code are there because the reader has to strip
        // them, which the check on statusCode below verifies.
        byte[] seed = Encoding.UTF8.GetBytes("\"" + settings.StatusWarningCode + "\"\r\n");
        var runner = _sandbox.Host.Engine.CreateObject("status runner").AddComponent(new Runner());
        var controller = new GameEndingManager();

        Run("status reply", Either(Mutated(seed), Gen.Byte.Array[0, 64]), bytes =>
        {
            File.WriteAllBytes(Path.Combine(root, StatusFile.FileName), bytes);
            var task = runner.StartTask(NetworkUtils.GetNetworkTime());
            // The request finishes in the background, so frames are stepped until the task ends,
            // for 30 seconds at most.
            _sandbox.Host.StepUntilBackground(() => !task.IsRunning, TimeSpan.FromSeconds(30));
            Assert.DoesNotContain(GameEndingManager.statusCode, c => c is '"' or '\n' or '\r');
            controller.isWarningTime();
            controller.isEndTime();
        }, scale: 20);
    }

    [Fact]
    public void HttpRangeReplies()
    {
        byte[] source = new byte[20_000];
        // A fixed seed gives the same source bytes in each run.
        new Random(7).NextBytes(source);
        string folder = Path.Combine(_sandbox.Root, "downloads");
        Directory.CreateDirectory(folder);
        string local = Path.Combine(folder, "servant12.bin");
        var script = new ReplyScript(source);
        using var server = new ScriptedHttpServer(script.Answer);

        Run("HTTP range replies", ReplyScript.Replies, reply =>
        {
            script.Next = reply;
            // Clears finished and partial files alike, so a download cannot resume from what an
            // earlier reply left.
            foreach (var file in Directory.GetFiles(folder))
                File.Delete(file);
            var client = new HttpDownloadClient(server.Url, 0, HttpDownloadClient.OPEN_END, 4096, 8192, 1) { DownloadPath = local };
            WebDownloadCompletedEventArgs? last = null;
            client.DownloadCompleted += (_, e) => last = e;
            client.Download();
            // Success means the exact source bytes. An error, or no completion event at all, must
            // leave nothing under the final name, though the temporary files may remain.
            if (last is { Error: null })
                Assert.Equal(source, File.ReadAllBytes(local));
            else
                Assert.False(File.Exists(local));
            AssertOnly(folder, "servant12.bin", "servant12.bin.tmp", "servant12.bin.tmp.version");
        }, scale: 20);
    }

    // Runs the reader over the inputs on one thread: the cipher context and the game's state are shared.
    private void Run<T>(string reader, Gen<T> inputs, Action<T> contract, int scale = 1)
    {
        // The slower readers take fewer inputs in the short run; the long run gives every reader the same.
        long count = ProbeScale.IsLong ? ProbeScale.Inputs : ProbeScale.Inputs / scale;
        // Sample throws when an input breaks the contract, so the line below is written only after
        // every input passed. In the short run a scale of 20 turns 2,000 inputs into 100.
        inputs.Sample(contract, iter: count, threads: 1);
        output.WriteLine($"{reader}: {count} inputs, 0 failures");
    }

    /// <summary>
    /// Both ends of the range are included, so each generator has the same chance. At least one
    /// must be given.
    /// </summary>
    private static Gen<T> Either<T>(params Gen<T>[] gens) => Gen.Int[0, gens.Length - 1].SelectMany(i => gens[i]);

    /// <summary>One to three edits of <paramref name="seed"/>: overwritten, inserted or deleted bytes, or a cut.</summary>
    private static Gen<byte[]> Mutated(byte[] seed)
    {
        // An edit is a kind from 0 to 3, a non-negative number for the position and 1 to 12 bytes
        // of data. Deletions use just the length of the data.
        var edit = Gen.Select(Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.Byte.Array[1, 12]);
        return edit.Array[1, 3].Select(edits =>
        {
            // Works on a copy, because the seed is shared by all inputs.
            var bytes = new List<byte>(seed);
            foreach (var (kind, where, data) in edits)
            {
                // The remainder turns the number into a valid index: 130 in 48 bytes gives 34. An
                // earlier cut may have emptied the list, and then 0 avoids dividing by zero.
                int at = bytes.Count == 0 ? 0 : where % bytes.Count;
                switch (kind)
                {
                    case 0:
                        // Stops at the end of the list, so overwriting does not change the length.
                        for (int i = 0; i < data.Length && at + i < bytes.Count; i++)
                            bytes[at + i] = data[i];
                        break;
                    case 1:
                        bytes.InsertRange(at, data);
                        break;
                    case 2:
                        // Clipped to what is left: 12 bytes at 40 of 48 remove 8.
                        bytes.RemoveRange(at, Math.Min(data.Length, bytes.Count - at));
                        break;
                    default:
                        // Cuts off everything from the position on; position 0 leaves an empty
                        // input.
                        bytes.RemoveRange(at, bytes.Count - at);
                        break;
                }
            }
            return bytes.ToArray();
        });
    }

    // A few real entries of a built archive: small enough to mutate quickly, real enough to decode.
    private static byte[] SmallArchive()
    {
        byte[] plain = ServerDataManager.decryptArchiveBytes(File.ReadAllBytes(Path.Combine(LoadingWorld.BuiltServer, "servant1.bin")))!;
        using var source = new ZipArchive(new MemoryStream(plain));
        var buffer = new MemoryStream();
        // The archive's directory is written on disposal, so this block has to end before the
        // buffer is read.
        using (var target = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in source.Entries.OrderBy(e => e.Length).Take(3))
            {
                using var from = entry.Open();
                // An archive in Create mode can write one entry at a time, so the stream is closed
                // within each turn of the loop.
                using var to = target.CreateEntry(entry.FullName, CompressionLevel.Fastest).Open();
                from.CopyTo(to);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Looks at files and folders directly inside the given one. Listed names may be absent, but an
    /// unlisted one fails.
    /// </summary>
    private static void AssertOnly(string folder, params string[] names)
        => Assert.All(Directory.GetFileSystemEntries(folder), entry => Assert.Contains(Path.GetFileName(entry), names));

    /// <summary>
    /// Adds nothing of its own; it gives the test a component on which to start the network task.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>The address check answers truthfully; the download reply is drawn at random.</summary>
    private sealed class ReplyScript(byte[] source)
    {
        /// <summary>
        /// Status picks one of four replies. In the next two numbers -1 leaves a header out, 0
        /// makes it truthful and 1 to 3 make it wrong. The positions reach 500 past the 20,000-byte
        /// source.
        /// </summary>
        public static readonly Gen<Reply> Replies = Gen.Select(
            Gen.Int[0, 3], Gen.Int[-1, 3], Gen.Int[-1, 3], Gen.Int[0, 20_500], Gen.Int[0, 20_500],
            (status, length, range, from, to) => new Reply(status, length, range, from, to));

        public Reply Next { get; set; } = new(0, 0, 0, 0, 0);

        public (string Head, byte[] Body) Answer(int index, string range)
        {
            const string common = "Last-Modified: Thu, 01 May 2025 12:00:00 GMT\r\nAccept-Ranges: bytes\r\nContent-Type: application/octet-stream\r\n";
            // A request without a range is the address check: it gets the true length and no body.
            if (range.Length == 0)
                return ($"HTTP/1.1 200 OK\r\n{common}Content-Length: {source.Length}\r\n", []);
            var reply = Next;
            int from = Math.Min(reply.From, source.Length);
            // Held between from and the source's end, so the slice is valid for any pair: From
            // 20,300 with To 100 becomes 20,000 to 20,000, an empty body.
            int to = Math.Clamp(reply.To, from, source.Length);
            byte[] body = source[from..to];
            string status = reply.Status switch { 0 => "200 OK", 1 => "206 Partial Content", 2 => "416 Range Not Satisfiable", _ => "500 Internal Server Error" };
            var head = new StringBuilder($"HTTP/1.1 {status}\r\n{common}");
            // Even numbers are added and odd ones subtracted, so 2 announces two bytes too many
            // and 3 announces three too few.
            if (reply.Length >= 0)
                head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length + reply.Length * (reply.Length % 2 == 0 ? 1 : -1)}\r\n");
            // Shifts the announced start but not the body: bytes 100 to 199 with Range 2 are
            // announced as 102-199. The end is inclusive, hence to - 1, and Math.Max keeps it from
            // dropping below from when the body is empty.
            if (reply.Range >= 0)
                head.Append(CultureInfo.InvariantCulture, $"Content-Range: bytes {from + reply.Range}-{Math.Max(from, to - 1)}/{source.Length}\r\n");
            return (head.ToString(), body);
        }
    }

    private sealed record Reply(int Status, int Length, int Range, int From, int To);
}
