using System.Buffers.Binary;
using System.IO.Compression;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Video;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>The engine's clip decoder under the headless engine, on clips made here and on the built opening movie.</summary>
public sealed class VideoDecoderTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-video-").FullName;
    private readonly List<IVideoDecoder> _opened = [];
    private readonly List<string> _events = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private HeadlessHost NewHost()
    {
        var folders = new AppFolders(Path.Combine(_folder, "data"), Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), Path.Combine(_folder, "res"));
        return new HeadlessHost(1f / 60f, new EngineOptions { VideoDecoders = new Recording(new ClipVideoDecoderFactory(), _opened), Folders = folders });
    }

    private (VideoPlayer Player, AudioSource Sound) NewPlayer(HeadlessHost host, string url, Texture? target = null)
    {
        var obj = host.Engine.CreateObject("MediaPlayer");
        var sound = obj.AddComponent(new AudioSource { PlayOnAwake = false });
        var player = obj.AddComponent(new VideoPlayer { Url = url, PlayOnAwake = false, TargetTexture = target });
        player.LoopPointReached += _ => _events.Add("end");
        player.ErrorReceived += (_, message) => _events.Add("error: " + message);
        return (player, sound);
    }

    private static (byte R, byte G, byte B) Middle(VideoPlayer player)
    {
        var image = player.Texture!.Image!;
        var c = image.GetPixel(image.Width / 2, image.Height / 2);
        return (c.R8, c.G8, c.B8);
    }

    /// <summary>A clip of the given entries; null for the manifest leaves it out.</summary>
    private string WriteClip(string name, ClipManifest? manifest, IEnumerable<(string Entry, byte[] Bytes)> entries)
    {
        string path = Path.Combine(_folder, name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        if (manifest != null)
            Add(zip, ClipManifest.EntryName, manifest.ToJson());
        foreach (var (entry, bytes) in entries)
            Add(zip, entry, bytes);
        return path;
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(bytes);
    }

    private static byte[] Frame(Color colour, int width = 64, int height = 48)
    {
        var image = new Bitmap(width, height);
        image.Fill(colour);
        return image.EncodeJpeg();
    }

    /// <summary>Half a second of red, then half a second of blue, at 10 fps, with a second of silence as its sound.</summary>
    private string RedBlueClip()
        => WriteClip("red-blue.clip", new ClipManifest(64, 48, 10, 10),
            Enumerable.Range(0, 10).Select(i => (ClipManifest.FrameEntry(i), Frame(i < 5 ? new Color(1f, 0f, 0f) : new Color(0f, 0f, 1f))))
                .Append((ClipManifest.SoundEntry, Wav(seconds: 1))));

    private static byte[] Wav(int seconds)
    {
        const int rate = 8000;
        var bytes = new byte[44 + rate * seconds * 2];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), rate * seconds * 2);
        return bytes;
    }

    [Fact]
    public void AClipMadeHerePlaysFrameByFrameWithItsSoundAndEnds()
    {
        using var host = NewHost();
        var (player, sound) = NewPlayer(host, RedBlueClip());

        player.Play();
        host.StepUntilBackground(() => player.IsPlaying || _events.Count > 0, Patience);

        Assert.Empty(_events);
        Assert.Equal((64, 48), (player.Texture!.Width, player.Texture.Height));
        var red = Middle(player);
        Assert.True(red is { R: > 200, G: < 60, B: < 60 }, $"the first frame is {red}, not red");
        Assert.Equal(1.0, player.Length, 6);
        Assert.Equal(1f, sound.Clip!.Length, 3);
        Assert.True(sound.IsPlaying);

        host.StepUntilBackground(() => player.Time >= 0.7, Patience);
        var blue = Middle(player);
        Assert.True(blue is { R: < 60, G: < 60, B: > 200 }, $"the frame at {player.Time:0.00} s is {blue}, not blue");

        host.StepUntilBackground(() => !player.IsPlaying, Patience);
        Assert.Equal(["end"], _events);
        Assert.Equal(9, player.Frame);
        Assert.Equal(1.0, player.Time, 2);
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void AClipIsScaledToTheTargetTexture()
    {
        using var host = NewHost();
        var target = new Texture(new Bitmap(16, 12), "target");
        // A red left half and a blue right half: scaling keeps them apart.
        var halves = new Bitmap(64, 48);
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 64; x++)
                halves.SetPixel(x, y, x < 32 ? new Color(1f, 0f, 0f) : new Color(0f, 0f, 1f));
        var (player, _) = NewPlayer(host, WriteClip("halves.clip", new ClipManifest(64, 48, 10, 1), [(ClipManifest.FrameEntry(0), halves.EncodeJpeg())]), target);

        player.Play();
        host.StepUntilBackground(() => player.IsPlaying || _events.Count > 0, Patience);

        Assert.Empty(_events);
        Assert.Same(target, player.Texture);
        Assert.Equal((16, 12), (_opened.Single().Info!.Width, _opened.Single().Info!.Height));
        var (left, right) = (target.Image!.GetPixel(2, 6), target.Image.GetPixel(13, 6));
        Assert.True(left.R8 > 200 && left.B8 < 60 && right.B8 > 200 && right.R8 < 60, $"left {left}, right {right}");
    }

    [Fact]
    public async Task TheOpeningMovieFramesChangeAtItsSizeAndDestroyingThePlayerEndsTheDecoding()
    {
        using var host = NewHost();
        var (player, sound) = NewPlayer(host, ContentPaths.OPENING_MOVIE);

        player.Play();
        host.StepUntilBackground(() => player.IsPlaying || _events.Count > 0, Patience);
        Assert.Empty(_events);
        var decoder = Assert.IsType<ClipVideoDecoder>(Assert.Single(_opened));
        Assert.Equal((540, 960), (decoder.Info!.Width, decoder.Info.Height));
        Assert.Equal(24, decoder.Info.FrameRate, 6);
        Assert.Equal(14, player.Length, 6);
        Assert.Equal(14f, sound.Clip!.Length, 2);

        // The fade from the dark: the picture brightens as the frames go by.
        host.StepUntilBackground(() => player.Frame >= 2, Patience);
        double early = Brightness(player);
        host.StepUntilBackground(() => player.Frame >= 48, Patience);
        double later = Brightness(player);
        Assert.True(later > early + 10, $"frame 2 is {early:0.0} bright, frame {player.Frame} {later:0.0}: the frames do not change");

        player.GameObject.Destroy();
        host.Step();

        var ended = await Task.WhenAny(decoder.Completion, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(ended == decoder.Completion, "the decoder kept decoding after the player was destroyed");
        Assert.Null(decoder.Error);
        Assert.False(sound.IsPlaying);
        Assert.Empty(_events);
    }

    private static double Brightness(VideoPlayer player)
    {
        byte[] pixels = player.Texture!.Image!.Pixels;
        long sum = 0;
        for (int i = 0; i < pixels.Length; i += 4)
            sum += pixels[i] + pixels[i + 1] + pixels[i + 2];
        return sum / (pixels.Length / 4 * 3.0);
    }

    public static TheoryData<string, string> BrokenClips() => new()
    {
        { "missing", "was not found" },
        { "not a zip", "is not a movie clip" },
        { "no manifest", "holds no clip.json" },
        { "manifest of no frames", "gives no playable movie" },
        { "manifest that is no json", "is not a manifest" },
        { "frame missing", "has no frame frames/00001.jpg" },
        { "frame that is no picture", "frames/00000.jpg of \"broken.clip\" does not decode" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void AClipThatCannotBePlayedRaisesTheErrorWithWhatIsWrong(string fault, string expected)
    {
        string path = Path.Combine(_folder, "broken.clip");
        var good = new ClipManifest(64, 48, 10, 2);
        switch (fault)
        {
            case "not a zip":
                File.WriteAllText(path, "not a movie at all");
                break;
            case "no manifest":
                WriteClip("broken.clip", null, [(ClipManifest.FrameEntry(0), Frame(new Color(1f, 0f, 0f)))]);
                break;
            case "manifest of no frames":
                WriteClip("broken.clip", good with { FrameCount = 0 }, []);
                break;
            case "manifest that is no json":
                WriteClip("broken.clip", null, [(ClipManifest.EntryName, "{ width"u8.ToArray())]);
                break;
            case "frame missing":
                WriteClip("broken.clip", good, [(ClipManifest.FrameEntry(0), Frame(new Color(1f, 0f, 0f)))]);
                break;
            case "frame that is no picture":
                WriteClip("broken.clip", good, [(ClipManifest.FrameEntry(0), "no jpeg"u8.ToArray())]);
                break;
        }
        using var host = NewHost();
        var (player, _) = NewPlayer(host, path);

        player.Play();
        host.StepUntilBackground(() => _events.Count > 0, Patience);

        var error = Assert.Single(_events);
        Assert.StartsWith("error: ", error);
        Assert.Contains(expected, error);
        Assert.False(player.IsPlaying || player.IsPrepared);
    }

    /// <summary>Keeps every decoder the player opened, to look at the worker behind it.</summary>
    private sealed class Recording(IVideoDecoderFactory inner, List<IVideoDecoder> opened) : IVideoDecoderFactory
    {
        public IVideoDecoder Open(string path, int width = 0, int height = 0)
        {
            var decoder = inner.Open(path, width, height);
            opened.Add(decoder);
            return decoder;
        }
    }
}
