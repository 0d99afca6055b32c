/*
 * Tests asset archives with small zips built in memory and opened through the asset service of a
 * headless engine. Png, Wav and Zip make the content, and Sample bundles one entry of each kind, a
 * broken picture included. Failed loads and opens are expected to give null and leave a warning in
 * the host's log sink, which the tests read. Other tests follow an archive's life: background
 * opening, preloading, closing, releasing unused assets and engine shutdown. The template tests
 * register a small component, Tint, and build object trees from JSON.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tavlo.Engine.Assets;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;

namespace Tavlo.Engine.Tests.Assets;

public sealed class AssetArchiveTests : IDisposable
{
    private const string Root = "assets/_databundle/";

    private readonly HeadlessHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-assets-").FullName;

    /// <summary>
    /// Looked up anew on each use. The tests rely on getting the same service back, for instance
    /// when they register a component and then open an archive.
    /// </summary>
    private AssetService Assets => AssetService.Of(_host.Engine);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static byte[] Png(int width, int height, Color color)
    {
        var image = new Bitmap(width, height);
        image.Fill(color);
        return image.EncodePng();
    }

    /// <summary>
    /// Each entry is closed before the next is created, because a zip in Create mode allows one
    /// open entry at a time. The zip's directory is written on dispose, so the bytes are taken
    /// after the using block; leaveOpen keeps the stream usable until then.
    /// </summary>
    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(bytes);
            }
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The text starts with a UTF-8 byte order mark, which loading must strip. Broken.png has the
    /// first bytes of a PNG signature and then junk, so it passes for a picture until it is
    /// decoded.
    /// </summary>
    private byte[] Sample() => Zip(
        (Root + "_Images/Card.png", Png(6, 4, Color.Red)),
        (Root + "_Images/Photo.jpg", new Bitmap(8, 8).EncodeJpeg()),
        (Root + "_Texts/Hello.txt", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("こんにちは")]),
        (Root + "_Images/Broken.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]),
        (Root + "_Ending/BGM11.wav", Wav(8000, 0.25f)));

    /// <summary>
    /// Builds a silent mono WAV with 16-bit samples. 8000 Hz for 0.25 s gives 2000 frames, so 4000
    /// bytes of data and a RIFF size of 4036.
    /// </summary>
    private static byte[] Wav(int sampleRate, float seconds)
    {
        int frames = (int)(sampleRate * seconds);
        var stream = new MemoryStream();
        var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // The RIFF size counts what follows it: 4 bytes "WAVE", 24 for the fmt chunk and 8 for the
        // data chunk's header make 36, plus the samples.
        writer.Write(36 + frames * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(frames * 2);
        writer.Write(new byte[frames * 2]);
        return stream.ToArray();
    }

    [Fact]
    public void TypedLoadsDecodeEntriesByNameIgnoringCase()
    {
        var archive = Assets.OpenBytes(Sample(), "sample")!;

        var texture = archive.Load<Texture>(Root + "_images/card.PNG")!;
        Assert.Equal((6, 4), (texture.Width, texture.Height));
        Assert.Equal(Color.Red.ToRgba32(), texture.Image!.GetPixel(0, 0).ToRgba32());
        var sprite = archive.Load<Sprite>(Root + "_Images/Photo.jpg")!;
        Assert.Equal((8, 8), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal("こんにちは", archive.Load<string>(Root + "_Texts/Hello.txt"));
        // Loading as bytes does not decode, so even the broken picture comes back whole: 4
        // signature bytes and 3 more.
        Assert.Equal(7, archive.Load<byte[]>(Root + "_Images/Broken.png")!.Length);
        var clip = archive.Load<AudioClip>(Root + "_Ending/BGM11.wav")!;
        Assert.Equal(("BGM11", 0.25f), (clip.Name, clip.Length));
        // The first load spelled the name differently, so getting the same object shows that the
        // cache ignores case as well.
        Assert.Same(texture, archive.Load<Texture>(Root + "_Images/Card.png"));
    }

    [Fact]
    public void PreloadedSpritesAreWhatLaterLoadsReturnAndMissingOrBrokenOnesAreLeftToThem()
    {
        var archive = Assets.OpenBytes(Sample(), "sample")!;

        // Of the five names, two differ only in case and count once, Photo.jpg is the second, and
        // the missing and broken ones add nothing.
        int decoded = archive.PreloadSprites([Root + "_Images/Card.png", Root + "_images/card.PNG", Root + "_Images/Photo.jpg", Root + "_Images/Missing.png", Root + "_Images/Broken.png"]);

        Assert.Equal(2, decoded);
        Assert.Equal(0, archive.PreloadSprites([Root + "_Images/Card.png"]));
        // A preload must stay silent about names it can't serve; the warning is left to the load
        // that really asks for the asset.
        Assert.DoesNotContain(_host.LogSink.Entries, e => e.Level == LogLevel.Warning);
        // Closed, the archive decodes nothing more: what comes back was decoded by the preload.
        archive.Close();
        Assert.Equal((6, 4), (archive.Load<Sprite>(Root + "_Images/Card.png")!.Texture.Width, archive.Load<Sprite>(Root + "_Images/Card.png")!.Texture.Height));
        Assert.NotNull(archive.Load<Sprite>(Root + "_Images/Photo.jpg"));
        Assert.Null(archive.Load<Sprite>(Root + "_Images/Broken.png"));
    }

    /// <summary>
    /// The last row is an intact sound asked for as a texture: a good entry of the wrong kind fails
    /// just as a broken one does.
    /// </summary>
    [Theory]
    [InlineData(Root + "_Images/Missing.png", "not found in archive sample")]
    [InlineData(Root + "_Images/Broken.png", "could not be loaded as Texture")]
    [InlineData(Root + "_Ending/BGM11.wav", "could not be loaded as Texture")]
    public void MissingOrUndecodableAssetGivesNothingAndWarns(string name, string warning)
    {
        var archive = Assets.OpenBytes(Sample(), "sample")!;

        Assert.Null(archive.Load<Texture>(name));
        // The same rule the other way round: a good picture is no sound. Its warning can't satisfy
        // the check below, which looks for a missing name or for "as Texture".
        Assert.Null(archive.Load<AudioClip>(Root + "_Images/Card.png"));

        Assert.True(_host.LogSink.Contains(LogLevel.Warning, warning));
    }

    [Fact]
    public void BytesThatAreNotAnArchiveOpenNothing()
    {
        Assert.Null(Assets.OpenBytes(Encoding.UTF8.GetBytes("not a zip at all"), "junk"));
        Assert.Null(Assets.OpenFile(Path.Combine(_folder, "absent.bin")));

        // Bytes are reported under the name passed in, a file under its file name without the
        // folder.
        Assert.True(_host.LogSink.Contains(LogLevel.Warning, "Asset archive junk could not be opened"));
        Assert.True(_host.LogSink.Contains(LogLevel.Warning, "Asset archive absent.bin could not be opened"));
    }

    [Fact]
    public void BackgroundOpenCompletesOnALaterFrame()
    {
        string path = Path.Combine(_folder, "servant1.bin");
        File.WriteAllBytes(path, Sample());

        var open = Assets.OpenFileAsync(path);
        var junk = Assets.OpenBytesAsync([1, 2, 3], "junk");
        // Simply waits 50 ms, so that the worker has time to finish. The open must still not be
        // done, because completion is handed over when a frame is stepped.
        SpinWait.SpinUntil(() => false, 50);

        Assert.False(open.IsDone);
        int frames = _host.StepUntilBackground(() => open.IsDone && junk.IsDone);

        Assert.True(frames >= 1);
        Assert.NotNull(open.Archive!.Load<Texture>(Root + "_Images/Card.png"));
        // A failed background open also becomes done; the null archive is what tells it from a
        // successful one.
        Assert.Null(junk.Archive);
        Assert.Contains(open.Archive, Assets.OpenArchives);
    }

    [Fact]
    public void ClosingKeepsLoadedAssetsAndFreesTheFile()
    {
        string path = Path.Combine(_folder, "servant1.bin");
        File.WriteAllBytes(path, Sample());
        var archive = Assets.OpenFile(path)!;
        var texture = archive.Load<Texture>(Root + "_Images/Card.png")!;

        archive.Close();

        Assert.NotNull(texture.Image);
        // Closing ends reading from the zip but keeps the cache: the texture loaded before still
        // comes back, while the text, not loaded before, gives null and a warning.
        Assert.Same(texture, archive.Load<Texture>(Root + "_Images/Card.png"));
        Assert.Null(archive.Load<string>(Root + "_Texts/Hello.txt"));
        Assert.True(_host.LogSink.Contains(LogLevel.Warning, "is closed"));
        Assert.DoesNotContain(archive, Assets.OpenArchives);
        // Asking for the file with no sharing throws while the archive still holds it, so getting
        // past this line is the check.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }
    }

    [Fact]
    public void ReleasingUnreferencedAssetsLetsGoOfDroppedOnesOnly()
    {
        var archive = Assets.OpenBytes(Sample(), "sample")!;
        var kept = archive.Load<Texture>(Root + "_Images/Card.png")!;
        // The sprite is loaded in a method of its own, so no local of this test keeps it reachable
        // when the release looks for unused assets.
        LoadAndDrop(archive);

        Assert.Equal(1, Assets.ReleaseUnreferenced());

        Assert.Same(kept, archive.Load<Texture>(Root + "_Images/Card.png"));
        // Keeps the texture reachable to this point; otherwise the garbage collector may treat a
        // local as dead after its last use.
        GC.KeepAlive(kept);
    }

    private static void LoadAndDrop(AssetArchive archive) => Assert.NotNull(archive.Load<Sprite>(Root + "_Images/Photo.jpg"));

    /// <summary>
    /// Component for the template tests. It counts its Awake calls, so they can tell whether an
    /// instance was woken and how often.
    /// </summary>
    private sealed class Tint : Behaviour
    {
        public Color Color { get; init; }

        public Texture? Picture { get; init; }

        public int AwakeCalls { get; private set; }

        protected internal override void Awake() => AwakeCalls++;
    }

    /// <summary>
    /// Has the fields the loader is tested on, including an inactive child. The last two digits of
    /// the colour are its alpha, 0x80.
    /// </summary>
    private const string Corin = """
        {
          "name": "Corin", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "components": [ { "type": "Tint", "color": "#FF000080", "picture": "assets/_databundle/_Images/Card.png" } ],
          "children": [ { "name": "Shadow", "active": false, "position": [0, -1, 0], "components": [ { "type": "Tint", "color": "#000000" } ] } ]
        }
        """;

    /// <summary>
    /// The factory gets the component's JSON and the archive, so it can load further assets by
    /// name. "color" is required and its absence throws, while "picture" may be left out, as Shadow
    /// does.
    /// </summary>
    private void RegisterTint() => Assets.RegisterComponent("Tint", (properties, archive) => new Tint
    {
        Color = Color.ParseHex(properties.GetProperty("color").GetString()!),
        Picture = properties.TryGetProperty("picture", out var picture) ? archive.Load<Texture>(picture.GetString()!) : null,
    });

    [Fact]
    public void TemplateDescriptionBuildsAFreshTreeOnEveryInstantiation()
    {
        RegisterTint();
        var archive = Assets.OpenBytes(Zip((Root + "_Ending/Corin.prefab", Encoding.UTF8.GetBytes(Corin)), (Root + "_Images/Card.png", Png(2, 2, Color.Blue))), "ending")!;
        var template = archive.Load<Template>(Root + "_Ending/Corin.prefab")!;

        var first = _host.Engine.Instantiate(template);
        var second = _host.Engine.Instantiate(template);

        Assert.NotSame(first, second);
        Assert.Equal("Corin", first.Name);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.LocalPosition);
        Assert.Equal(90, first.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), first.Transform.LocalScale);
        var tint = first.GetComponent<Tint>()!;
        Assert.Equal(0x80, tint.Color.A8);
        Assert.Equal(2, tint.Picture!.Width);
        // Two trees were built, yet this component woke once, so the instances share no component.
        Assert.Equal(1, tint.AwakeCalls);
        var shadow = first.Transform.Find("Shadow")!.GameObject;
        Assert.False(shadow.ActiveSelf);
        // Shadow's component exists but has not been woken, because its object is inactive.
        Assert.Equal(0, shadow.GetComponent<Tint>()!.AwakeCalls);
    }

    /// <summary>
    /// The rows cover an unregistered component type, a vector with two numbers, children that are
    /// no list, a text in place of true or false, and JSON that breaks off. One fault anywhere
    /// makes the whole template load as null.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "X", "components": [ { "type": "Unknown" } ] }""", "Unknown component type \"Unknown\"")]
    [InlineData("""{ "name": "X", "position": [1, 2] }""", "list of three numbers")]
    [InlineData("""{ "name": "X", "children": { } }""", "is not a list")]
    [InlineData("""{ "name": "X", "active": "yes" }""", "could not be loaded as Template")]
    [InlineData("""{ "name": """, "could not be loaded as Template")]
    public void FaultyTemplateDescriptionLoadsNothing(string json, string warning)
    {
        RegisterTint();
        var archive = Assets.OpenBytes(Zip((Root + "T.prefab", Encoding.UTF8.GetBytes(json))), "t")!;

        Assert.Null(archive.Load<Template>(Root + "T.prefab"));

        Assert.True(_host.LogSink.Contains(LogLevel.Warning, warning));
    }

    [Fact]
    public void ShutdownClosesOpenArchives()
    {
        var archive = Assets.OpenBytes(Sample(), "sample")!;

        _host.Engine.Shutdown();

        Assert.True(archive.IsClosed);
    }

    [SkippableFact]
    public void AnOpenStillRunningAtShutdownLetsGoOfItsFileWhenItArrives()
    {
        Skip.IfNot(Directory.Exists("/proc/self/fd"), "needs /proc to see which files the process holds");
        string path = Path.Combine(_folder, "late.bin");
        File.WriteAllBytes(path, Zip(("a.txt", "late"u8.ToArray())));

        Assets.OpenFileAsync(path);
        // Shutdown follows at once, without a frame in between, so the opened archive is never
        // handed over to a caller who could close it.
        _host.Engine.Shutdown();

        // Nobody polls after shutdown; the file must still be let go once the open has finished.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        // Ends as soon as the file is let go; the 30 seconds matter only when it is not.
        while (HoldsFile(path) && limit.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Sleep(10);
        Assert.False(HoldsFile(path));
    }

    /// <summary>
    /// Each entry in /proc/self/fd is a link to something the process has open. A descriptor may be
    /// closed between listing and reading it; the IOException then counts as "not this file".
    /// </summary>
    private static bool HoldsFile(string path)
        => new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos()
            .Any(fd => { try { return fd.LinkTarget == path; } catch (IOException) { return false; } });
}
