using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Tavlo.Engine.Platform;

namespace Tavlo.Game.Tests;

/// <summary>The content the build made and copied next to the tests, read the way the game reads it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ContentBuilderTests : IDisposable
{
    private const string Databundle = "assets/_databundle/";
    private static readonly string s_resources = Path.Combine(AppContext.BaseDirectory, "Resources");
    private static readonly string s_streaming = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private static readonly string s_server = Path.Combine(AppContext.BaseDirectory, "ContentServer");

    private readonly GameSandbox _sandbox = new();

    public ContentBuilderTests()
    {
        GameRuntime.Folders = new AppFolders(_sandbox.Folders.PersistentData, s_streaming, s_resources);
    }

    public void Dispose() => _sandbox.Dispose();

    private static string Decrypted(string path) => Encoding.UTF8.GetString(EncryptUtils.decryptAES(File.ReadAllBytes(path)));

    [Fact]
    public void CatalogueHas159WellFormedRowsWithTheIdAndRateRules()
    {
        string[] lines = Decrypted(Path.Combine(s_resources, "_Configs", "servant_config")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[] header = lines[0].Split('|');
        foreach (string column in new[] { "id", "posX", "posY", "rate", "yomi", "name", "S_name", "type", "description" })
            Assert.Contains(column, header);

        var rows = lines.Skip(1).Select(line => line.Split('|')).ToList();
        Assert.Equal(159, rows.Count);
        Assert.All(rows, values =>
        {
            Assert.Equal(header.Length, values.Length);
            Assert.All(values, v => Assert.NotEmpty(v));
            Assert.True(float.TryParse(values[Array.IndexOf(header, "posX")], NumberStyles.Float, CultureInfo.InvariantCulture, out _));
        });
        string Col(string[] values, string name) => values[Array.IndexOf(header, name)];

        var ids = rows.Select(v => int.Parse(Col(v, "id"), CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        var ordinary = ids.Where(id => id < 163).ToList();
        Assert.Equal(156, ordinary.Count);
        Assert.All(ordinary, id => Assert.InRange(id, 1, 162));
        Assert.Equal(6, Enumerable.Range(1, 162).Except(ordinary).Count());
        Assert.Subset(ids.ToHashSet(), new HashSet<int> { 1, 77, 92, 156, 159, 163, 164, 165 });

        var rates = rows.Select(v => Col(v, "rate")).ToList();
        Assert.Single(rates, "-");
        Assert.Equal(new[] { "-", "C", "R", "SR", "SSR", "UC" }, rates.Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "Brune", "Harrow", "Lisk", "Morrow", "Orrim", "Pell", "Quill", "Sorrel", "Tasse", "Velk" },
            rows.Select(v => Col(v, "type")).Distinct().Order(StringComparer.Ordinal));
        Assert.Contains(rows, v => Col(v, "description").Contains("\\n", StringComparison.Ordinal));
    }

    [Fact]
    public void ResourceConfigurationListsTheIconArchiveBuiltInAndEveryServantArchiveOnTheServer()
    {
        Assert.True(ServerDataManager.readConfig(File.ReadAllBytes(Path.Combine(s_streaming, "resource_config_low.txt")), out var config));
        Assert.Equal(_sandbox.Settings.ContentServer + "/", config.url);
        Assert.Equal(160, config.m_ListPackInfo.Count);

        var icon = config.m_ListPackInfo["servanticon"];
        Assert.True(icon.inResouces);
        Assert.True(File.Exists(Path.Combine(s_resources, icon.localPath)));
        foreach (var pack in config.m_ListPackInfo.Values.Where(p => p.assetbundle != "servanticon"))
        {
            Assert.False(pack.inResouces);
            Assert.Matches("^servant[0-9]+$", pack.assetbundle);
            Assert.Equal(config.url + pack.assetbundle_s, pack.url);
            Assert.True(File.Exists(Path.Combine(s_server, pack.assetbundle_s)), pack.assetbundle_s);
        }
    }

    [Fact]
    public void IconArchiveDecryptsInMemoryAndHoldsEveryIconEmptyIconNamePlateAndTheDefault()
    {
        byte[]? plain = ServerDataManager.decryptAssetBundleInResources("Assetbundles/servanticon.bin");
        Assert.NotNull(plain);
        using var zip = new ZipArchive(new MemoryStream(plain!));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        Assert.Contains(Databundle + "_Images/_Servants/_Icon/default.png", names);
        foreach (int id in CatalogueIds())
        {
            Assert.Contains($"{Databundle}_Images/_Servants/_Icon/{id}.png", names);
            Assert.Contains($"{Databundle}_Images/_Servants/_IconEmpty/{id}.png", names);
            Assert.Contains($"{Databundle}_Images/_Servants/_Name/sinfo{id}.png", names);
        }
        Assert.Equal((256, 256), PngSize(zip, Databundle + "_Images/_Servants/_Icon/165.png"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(162)]
    [InlineData(165)]
    public void ServantArchiveDecryptsOnDiskToAMapPictureTallerThanWideAndACard(int id)
    {
        string path = Path.Combine(_sandbox.Folders.PersistentData, $"servant{id}.bin");
        Directory.CreateDirectory(_sandbox.Folders.PersistentData);
        File.Copy(Path.Combine(s_server, $"servant{id}.bin"), path);
        Assert.True(ServerDataManager.decryptAssetBundle(path));
        using var zip = ZipFile.OpenRead(path);
        Assert.Equal(2, zip.Entries.Count);
        var (width, height) = PngSize(zip, $"{Databundle}_Images/_Servants/_Map/{id}.png");
        Assert.True(height > width * 1.8, $"map picture {width}x{height}");
        Assert.Equal((768, 1080), PngSize(zip, $"{Databundle}_Images/_Servants/_Card/{id}.png"));
    }

    [Fact]
    public void EndingArchiveHoldsTheCharacterDescriptionAndItsPictureAndTheEventFilesPointAtIt()
    {
        Assert.Equal("-1", File.ReadAllText(Path.Combine(s_server, "get-eventurl.txt")));
        // The normal status is a text without a code: an empty one would stop every action check.
        Assert.Equal("normal", File.ReadAllText(Path.Combine(s_server, "status")));
        using var variant = JsonDocument.Parse(File.ReadAllText(Path.Combine(s_server, "get-eventurl.ending.txt")));
        string address = variant.RootElement.GetProperty("androidurl").GetString()!;
        Assert.Equal("/ending_a.bin", address);
        GameRuntime.Settings = _sandbox.Settings.With(contentServer: "http://127.0.0.1:39001");
        Assert.Equal("http://127.0.0.1:39001/ending_a.bin", Config.resolveContentAddress(address));

        byte[] plain = ServerDataManager.decryptArchiveBytes(File.ReadAllBytes(Path.Combine(s_server, "ending_a.bin")))!;
        using var zip = new ZipArchive(new MemoryStream(plain));
        using var prefab = JsonDocument.Parse(zip.GetEntry(Databundle + "_Ending/Corin.prefab")!.Open());
        Assert.Equal("Corin", prefab.RootElement.GetProperty("name").GetString());
        var sprite = prefab.RootElement.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "SpriteRenderer");
        // Asset references inside a description name entries of the same archive.
        Assert.NotNull(zip.GetEntry(sprite.GetProperty("sprite").GetString()!));
        using var music = zip.GetEntry(Databundle + "_Ending/BGM11.wav")!.Open();
        byte[] riff = new byte[4];
        music.ReadExactly(riff);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(riff));
    }

    [Fact]
    public void EndingTextsDecryptToJsonWithBothMessages()
    {
        using var doc = JsonDocument.Parse(Decrypted(Path.Combine(s_resources, "_Configs", "endingtext")));
        Assert.NotEmpty(doc.RootElement.GetProperty("warning").GetString()!);
        Assert.NotEmpty(doc.RootElement.GetProperty("ending").GetString()!);
    }

    private static IEnumerable<int> CatalogueIds() => Decrypted(Path.Combine(s_resources, "_Configs", "servant_config"))
        .Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(line => int.Parse(line.Split('|')[0], CultureInfo.InvariantCulture));

    private static (int Width, int Height) PngSize(ZipArchive zip, string name)
    {
        using var stream = zip.GetEntry(name)?.Open() ?? throw new FileNotFoundException(name);
        byte[] head = new byte[24];
        stream.ReadExactly(head);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }
}
