using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tavlo.ContentBuilder.Audio;
using Tavlo.ContentBuilder.Catalogue;
using Tavlo.ContentBuilder.Drawing;
using Tavlo.ContentBuilder.Movie;
using Tavlo.ContentBuilder.Packaging;
using Tavlo.Settings;

namespace Tavlo.ContentBuilder;

/// <summary>Makes every output under the output folder from the written sources and the drawing code.</summary>
public sealed class ContentBuild
{
    public const string IconArchive = "servanticon";
    public const string EndingArchive = "ending";
    public const string EndingFile = "ending_a.bin";
    public const string EventUrlFile = "get-eventurl.txt";
    public const string EventUrlEndingFile = "get-eventurl.ending.txt";

    private const string Servants = "_Images/_Servants/";
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly BuildOptions _options;
    private readonly TavloSettings _settings;

    public ContentBuild(BuildOptions options, TavloSettings settings)
    {
        _options = options;
        _settings = settings;
    }

    public static string ArchiveFile(string key) => key + ".bin";

    /// <summary>Builds into a staging folder and swaps it in whole, so a failed run leaves the old outputs.</summary>
    public string Run(string fingerprint)
    {
        var clock = Stopwatch.StartNew();
        var rows = ServantSource.Read(Path.Combine(_options.ContentDir, "servants.tsv"));
        byte[] endingText = CheckedJson("endingtext.json", root =>
        {
            foreach (string member in new[] { "warning", "ending" })
            {
                if (!root.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"endingtext.json: \"{member}\" must be a text");
            }
        });
        byte[] tutorial = CheckedJson("tutorial.json", root =>
        {
            foreach (string set in new[] { "1", "1_2", "2", "help" })
            {
                if (!root.TryGetProperty(set, out var pages) || pages.ValueKind != JsonValueKind.Array || pages.GetArrayLength() == 0)
                    throw new InvalidDataException($"tutorial.json: page set \"{set}\" is missing or empty");
            }
            if (root.GetProperty("2").GetArrayLength() <= 5)
                throw new InvalidDataException("tutorial.json: page set \"2\" needs pages after the capture page at index 4");
        });
        byte[] terms = File.ReadAllBytes(Path.Combine(_options.ContentDir, "terms.txt"));

        string staging = _options.OutDir.TrimEnd('/', '\\') + ".staging";
        if (Directory.Exists(staging))
            Directory.Delete(staging, recursive: true);
        string resources = Dir(staging, "Resources"), streaming = Dir(staging, "StreamingAssets"), server = Dir(staging, "server");
        // Sounds and the movie render while the pictures are drawn; both share the thread pool.
        var sounds = Task.Run(() => WriteSounds(resources, streaming));
        var pictures = DrawAll(rows, JsonDocument.Parse(tutorial).RootElement);
        byte[] endingMusic = sounds.GetAwaiter().GetResult();
        var cipher = new ContentCipher(_settings);

        Write(resources, "_Configs/servant_config", cipher.Encrypt(s_utf8.GetBytes(ServantSource.ToCatalogueText(rows))));
        Write(resources, "_Configs/endingtext", cipher.Encrypt(endingText));
        Write(resources, "_Texts/terms.txt", terms);
        Write(resources, "_Texts/tutorial.json", tutorial);
        foreach (var (path, bytes) in pictures.Where(p => p.Key.StartsWith("Resources/", StringComparison.Ordinal)))
            Write(staging, path, bytes);

        var archives = new List<ArchiveEntry> { new(IconArchive, ArchiveFile(IconArchive), InResources: true) };
        var icons = pictures.Where(p => p.Key.StartsWith("icon/", StringComparison.Ordinal)).ToDictionary(p => p.Key["icon/".Length..], p => p.Value);
        cipher.WriteArchive(Path.Combine(Dir(resources, "Assetbundles"), ArchiveFile(IconArchive)), ArchiveWriter.Build(icons));
        foreach (var row in rows.OrderBy(r => r.Id))
        {
            string key = "servant" + row.Id;
            var assets = new Dictionary<string, byte[]>
            {
                [$"{Servants}_Map/{row.Id}.png"] = pictures[$"servant/{row.Id}/map"],
                [$"{Servants}_Card/{row.Id}.png"] = pictures[$"servant/{row.Id}/card"],
            };
            cipher.WriteArchive(Path.Combine(server, ArchiveFile(key)), ArchiveWriter.Build(assets));
            archives.Add(new ArchiveEntry(key, ArchiveFile(key), InResources: false));
        }

        var ending = new Dictionary<string, byte[]>
        {
            ["_Ending/Corin.prefab"] = s_utf8.GetBytes(CorinPrefab),
            ["_Ending/Corin.png"] = pictures["ending/Corin.png"],
            [$"_Ending/{SoundLibrary.EndingMusicName}.wav"] = endingMusic,
        };
        cipher.WriteArchive(Path.Combine(server, EndingFile), ArchiveWriter.Build(ending));

        Write(streaming, "resource_config_low.txt", cipher.Encrypt(s_utf8.GetBytes(ResourceConfig.Text(archives))));
        Write(server, EventUrlFile, s_utf8.GetBytes("-1"));
        // Relative to the content server, like the resource configuration's base address, so that the
        // reply serves whatever port the server runs on.
        Write(server, EventUrlEndingFile, s_utf8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, string> { ["androidurl"] = "/" + EndingFile })));
        // An empty status means "no status" to the game, which would then never apply the event's end date.
        Write(server, "status", s_utf8.GetBytes("normal"));
        // Names the final server folder, where the staging folder is about to move.
        Write(staging, NginxConfig.FileName, s_utf8.GetBytes(NginxConfig.Text(Path.Combine(_options.OutDir, "server"))));
        Write(staging, Fingerprint.StampName, s_utf8.GetBytes(fingerprint + "\n"));

        if (Directory.Exists(_options.OutDir))
            Directory.Delete(_options.OutDir, recursive: true);
        Directory.Move(staging, _options.OutDir);
        return $"Content built in {clock.Elapsed.TotalSeconds:0.0} s: {pictures.Count} pictures, {archives.Count + 1} archives, {rows.Count} servants";
    }

    /// <summary>
    /// Every picture, drawn in parallel. Keys: "icon/…" (the icon archive), "servant/{id}/map|card",
    /// "ending/…", "Resources/…" (built-in files).
    /// </summary>
    private static ConcurrentDictionary<string, byte[]> DrawAll(IReadOnlyList<ServantRow> rows, JsonElement tutorial)
    {
        var jobs = new List<(string Key, Func<byte[]> Draw)>();
        foreach (var row in rows)
        {
            jobs.Add(($"icon/{Servants}_Icon/{row.Id}.png", () => ServantPictures.Icon(row)));
            jobs.Add(($"icon/{Servants}_IconEmpty/{row.Id}.png", () => ServantPictures.EmptyIcon(row)));
            jobs.Add(($"icon/{Servants}_Name/sinfo{row.Id}.png", () => ServantPictures.NamePlate(row)));
            jobs.Add(($"servant/{row.Id}/map", () => ServantPictures.Map(row)));
            jobs.Add(($"servant/{row.Id}/card", () => ServantPictures.Card(row)));
        }
        jobs.Add(($"icon/{Servants}_Icon/default.png", ServantPictures.DefaultIcon));
        jobs.Add(("ending/Corin.png", ScenePictures.Corin));

        const string images = "Resources/_Images/";
        jobs.Add((images + "_Title/title.png", ScenePictures.Title));
        jobs.Add((images + "_Ending/corin.png", ScenePictures.Corin));
        foreach (string gender in ScenePictures.Genders)
        {
            jobs.Add(($"{images}_Master/{gender}.png", () => ScenePictures.MasterFigure(gender)));
            jobs.Add(($"{images}_Master/{gender}_cutin.png", () => ScenePictures.MasterCutIn(gender)));
            for (int f = 0; f < 4; f++)
            {
                int frame = f;
                jobs.Add(($"{images}_Avatar/{gender}_wait_{frame}.png", () => ScenePictures.Avatar(gender, walking: false, frame, 4)));
            }
            for (int f = 0; f < 6; f++)
            {
                int frame = f;
                jobs.Add(($"{images}_Avatar/{gender}_walk_{frame}.png", () => ScenePictures.Avatar(gender, walking: true, frame, 6)));
            }
            jobs.Add(($"{images}_Tutorial/bg_{gender}.png", () => TutorialPictures.Background(gender)));
            foreach (string set in new[] { "1", "1_2", "2" })
            {
                int index = 0;
                foreach (var page in tutorial.GetProperty(set).EnumerateArray())
                {
                    string motif = page.GetProperty("picture").GetString() ?? "town";
                    // The first set comes before the gender is chosen: both variants show no Master of their own.
                    string? master = set == "1" ? null : gender;
                    jobs.Add(($"{images}_Tutorial/{set}_{index}_{gender[0]}.png", () => TutorialPictures.Page(motif, master, rows)));
                    index++;
                }
            }
        }
        int help = 0;
        foreach (var page in tutorial.GetProperty("help").EnumerateArray())
        {
            string motif = page.GetProperty("picture").GetString() ?? "town";
            // One help list serves both genders: its pages show the guide only.
            jobs.Add(($"{images}_Tutorial/help_{help++}.png", () => TutorialPictures.Page(motif, null, rows)));
        }
        foreach (var (path, draw) in ProfilePictures.Jobs)
            jobs.Add((images + path, draw));
        jobs.Add((images + "_UI/panel.png", () => UiPictures.Panel(dark: false)));
        jobs.Add((images + "_UI/panel_dark.png", () => UiPictures.Panel(dark: true)));
        foreach (string kind in new[] { "gold", "teal", "grey" })
        {
            jobs.Add(($"{images}_UI/button_{kind}.png", () => UiPictures.Pill(kind, pressed: false)));
            jobs.Add(($"{images}_UI/button_{kind}_pressed.png", () => UiPictures.Pill(kind, pressed: true)));
        }
        jobs.Add((images + "_UI/veil.png", UiPictures.Veil));
        jobs.Add((images + "_UI/star.png", UiPictures.Star));
        jobs.Add((images + "_UI/ripple.png", UiPictures.Ripple));
        jobs.Add((images + "_UI/stone.png", UiPictures.Stone));
        foreach (string type in Palette.Classes)
            jobs.Add(($"{images}_UI/emblem_{type}.png", () => UiPictures.Emblem(type)));
        foreach (string rate in Palette.Rates)
        {
            jobs.Add(($"{images}_UI/frame_{rate}.png", () => UiPictures.Frame(rate)));
            jobs.Add(($"{images}_Map/circle_{rate}.png", () => UiPictures.SummonCircle(rate)));
        }
        jobs.Add((images + "_Collection/background.png", CollectionPictures.ListBackground));
        jobs.Add((images + "_Collection/secret_lock.png", CollectionPictures.SecretLock));
        jobs.Add((images + "_Collection/secret_unlock.png", CollectionPictures.SecretUnlock));
        jobs.Add((images + "_Collection/secret_glow.png", CollectionPictures.SecretGlow));
        jobs.Add((images + "_Collection/favorite_on.png", () => CollectionPictures.Favorite(on: true)));
        jobs.Add((images + "_Collection/favorite_off.png", () => CollectionPictures.Favorite(on: false)));
        jobs.Add((images + "_Collection/levelup_burst.png", CollectionPictures.LevelUpBurst));
        jobs.Add((images + "_Map/ground.png", MapPictures.Ground));
        jobs.Add((images + "_Map/far.png", MapPictures.Far));
        jobs.Add((images + "_Map/fields.png", FieldPictures.Fields));
        jobs.Add((images + "_Map/country.png", MapPictures.Country));
        for (int i = 0; i < 3; i++)
        {
            int cloud = i;
            jobs.Add(($"{images}_Map/cloud_{cloud}.png", () => MapPictures.Cloud(cloud)));
        }
        foreach (string colour in SummonPictures.Colours)
        {
            foreach (string part in SummonPictures.Parts)
                jobs.Add(($"{images}_Map/mc_{colour}_{part}.png", () => SummonPictures.Draw(colour, part)));
        }
        foreach (string landmark in MapPictures.Landmarks)
            jobs.Add(($"{images}_Map/landmark_{landmark}.png", () => MapPictures.Landmark(landmark)));
        jobs.AddRange(CapturePictures.Jobs(images));

        var results = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        // The slow pictures first, so the pool never waits on one long job at the end.
        Parallel.ForEach(jobs.OrderByDescending(j => j.Key.Contains("ground") || j.Key.Contains("_Tutorial/")), job => results[job.Key] = job.Draw());
        return results;
    }

    /// <summary>Writes the synthesised sounds and the opening movie; returns the ending music for its archive.</summary>
    private static byte[] WriteSounds(string resources, string streaming)
    {
        string sounds = Path.Combine(resources, "_Sounds");
        SoundLibrary.WriteAll(sounds, new VorbisEncoder());
        OpeningMovie.Write(Path.Combine(streaming, OpeningMovie.FileName));
        // The ending archive's music keeps its WAV name and bytes, which the map loads by that name.
        string endingMusic = Path.Combine(sounds, SoundLibrary.EndingMusicName + ".wav");
        return File.Exists(endingMusic) ? File.ReadAllBytes(endingMusic) : SoundLibrary.EndingMusic();
    }

    /// <summary>The ending character as an object description the engine instantiates.</summary>
    public const string CorinPrefab = """
        {
          "name": "Corin",
          "active": true,
          "position": [0, 0, 0],
          "rotation": [0, 0, 0],
          "scale": [1, 1, 1],
          "components": [
            { "type": "SpriteRenderer", "sprite": "assets/_databundle/_Ending/Corin.png", "color": "#FFFFFFFF", "pixelsPerUnit": 100 },
            { "type": "CorinHop", "height": 0.6, "period": 0.9, "squash": 0.15 }
          ],
          "children": []
        }
        """;

    private byte[] CheckedJson(string file, Action<JsonElement> check)
    {
        string path = Path.Combine(_options.ContentDir, file);
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            check(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        return bytes;
    }

    private static string Dir(string parent, string name)
    {
        string path = Path.Combine(parent, name);
        Directory.CreateDirectory(path);
        return path;
    }

    private static void Write(string root, string relative, byte[] bytes)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
