using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Raylib;
using Tavlo.Engine.Typography;
using Quad = Tavlo.Showcase.BareRaylibSceneBenchmark.WorldQuad;

namespace Tavlo.Showcase;

/// <summary>
/// The map's pixels drawn by a bare raylib loop, as the map shows them with the avatar on the
/// first leg and four markers ahead: the ground and the meadows around it, the far hills, the
/// landmarks, the clouds, the avatar, each marker's circle, ring, glyph, sparks and servant, and the
/// interface's badge and three buttons with their captions.
/// </summary>
public static class MapBenchBare
{
    private const string MAP = "_Images/_Map/";
    private const float PITCH = 42 * MathF.PI / 180;
    private const float DISTANCE = 21;
    private const float HALF_GROUND = 18;
    private const float HALF_FIELDS = 54;
    private const float MARKER = 1.5f;
    private static readonly Vector3 AVATAR = new(0, 0, -12.73f);

    public static int Run(DesktopWindow window, Log log, string resources, int frames)
    {
        var files = new List<(string Path, bool Repeat)>();
        int texture(string path, bool repeat = false)
        {
            files.Add((path, repeat));
            return files.Count - 1;
        }
        var quads = new List<Quad>();
        var rig = AVATAR + new Vector3(3, 0, 0);
        var eye = rig + new Vector3(0, DISTANCE * MathF.Sin(PITCH), -DISTANCE * MathF.Cos(PITCH));

        quads.Add(flat(texture(MAP + "fields.png", repeat: true), new Vector3(0, -0.05f, 0), HALF_FIELDS * 2, HALF_FIELDS * 2, 6, transparent: false));
        quads.Add(flat(texture(MAP + "ground.png"), Vector3.Zero, HALF_GROUND * 2, HALF_GROUND * 2, 1, transparent: false));
        quads.Add(standing(texture(MAP + "far.png"), rig + new Vector3(0, -2, 28), eye, 100, 30, transparent: false, facing: false));
        var landmarks = new (string Name, Vector3 At, float Height)[]
        {
            ("clocktower", new(0, 0, 0), 4.2f), ("fountain", new(2.74f, 0, -2.74f), 2.2f), ("windmill", new(-12.73f, 0, 12.73f), 3.6f),
            ("chapel", new(12.73f, 0, 12.73f), 3.6f), ("gate", new(-12.73f, 0, -12.73f), 3.2f), ("lighthouse", new(12.73f, 0, -12.73f), 3.8f),
        };
        foreach (var (name, at, height) in landmarks)
            quads.Add(standing(texture(MAP + "landmark_" + name + ".png"), at, eye, height * 2 / 3, height));
        int[] clouds = [texture(MAP + "cloud_0.png"), texture(MAP + "cloud_1.png"), texture(MAP + "cloud_2.png")];
        var cloudRows = new (int Picture, Vector3 At, float Size)[] { (0, new(-6, 5.5f, 4), 9), (1, new(8, 6, -5), 8), (2, new(-10, 6.5f, -12), 10), (0, new(11, 5, 12), 8), (1, new(2, 7, 16), 11), (2, new(-14, 5.5f, 14), 9) };
        foreach (var (picture, at, size) in cloudRows)
            quads.Add(flat(clouds[picture], at, size, size / 2, 1, transparent: true, tint: new Color(1, 1, 1, 0.7f)));
        quads.Add(standing(texture("_Images/_Avatar/female_wait_0.png"), AVATAR, eye, 2.1f, 2.1f));

        int circle = texture(MAP + "mc_gold_main.png"), line = texture(MAP + "mc_gold_line.png"), glyph = texture(MAP + "mc_gold_circle.png");
        int spark = texture(MAP + "mc_gold_tubu.png"), servant = texture("_Images/_Master/female.png");
        var random = new Random(7);
        foreach (var place in new Vector3[] { new(2, 0, 1), new(5, 0, -1), new(8, 0, 1), new(11, 0, -1) })
        {
            var at = AVATAR + place;
            quads.Add(flat(circle, at + new Vector3(0, 0.03f, 0), 1.7f * MARKER, 1.7f * MARKER, 1, transparent: true));
            quads.Add(flat(line, at + new Vector3(0, 0.06f, 0), 2.0f * MARKER, 2.0f * MARKER, 1, transparent: true));
            quads.Add(flat(glyph, at + new Vector3(0, 0.045f, 0), MARKER, MARKER, 1, transparent: true));
            for (int i = 0; i < 20; i++)
            {
                float angle = (float)random.NextDouble() * MathF.Tau, rise = (float)random.NextDouble() * 1.2f;
                var p = at + new Vector3(MathF.Cos(angle) * 0.7f * MARKER, rise, MathF.Sin(angle) * 0.7f * MARKER);
                quads.Add(standing(spark, p, eye, 0.16f * MARKER, 0.16f * MARKER));
            }
            quads.Add(standing(servant, at + new Vector3(0, 0.05f * MARKER, 0), eye, 0.75f * MARKER, 1.5f * MARKER));
        }

        int panel = texture("_Images/_UI/panel.png"), gold = texture("_Images/_UI/button_gold.png"), teal = texture("_Images/_UI/button_teal.png");
        var sprites = new (int, RectF)[]
        {
            (panel, new RectF(36, 48, 520, 150)), (panel, new RectF(36, 48, 520, 150)),
            (gold, new RectF(340, 1674, 400, 150)), (teal, new RectF(40, 1689, 300, 120)), (teal, new RectF(740, 1689, 300, 120)),
        };
        var labels = new (string, Vector2, float)[]
        {
            ("リン", new(76, 70), 44), ("Lv.3", new(76, 140), 34), ("すすむ", new(450, 1710), 60), ("サーヴァント", new(70, 1725), 40), ("マスター", new(810, 1725), 40),
        };

        var images = new List<Bitmap>();
        foreach (var (path, _) in files)
        {
            string full = Path.Combine(resources, path);
            if (!File.Exists(full))
            {
                log.Error("The map's bare loop needs the built picture " + full);
                return 1;
            }
            images.Add(Bitmap.Decode(File.ReadAllBytes(full)));
        }
        var (font, _) = FontLocator.Locate(log);
        var report = BareRaylibSceneBenchmark.Run(window, images, [.. files.Select(f => f.Repeat)], quads, eye, rig, 55,
            Color.ParseHex("#2A2F5C"), sprites, labels, font, frames);
        Console.WriteLine($"Frame times (bare raylib, the map's pixels): {report}");
        return 0;
    }

    /// <summary>A quad lying on the ground (its top towards +z).</summary>
    private static Quad flat(int texture, Vector3 centre, float width, float depth, float tiles, bool transparent, Color? tint = null)
    {
        float x = width / 2, z = depth / 2;
        return new Quad(texture, centre + new Vector3(-x, 0, z), centre + new Vector3(x, 0, z), centre + new Vector3(x, 0, -z), centre + new Vector3(-x, 0, -z),
            new Vector2(tiles), tint ?? Color.White, transparent);
    }

    /// <summary>A quad standing on its bottom edge at <paramref name="foot"/>, turned about the vertical to face <paramref name="eye"/> (or facing −z).</summary>
    private static Quad standing(int texture, Vector3 foot, Vector3 eye, float width, float height, bool transparent = true, bool facing = true)
    {
        var away = (foot - eye) with { Y = 0 };
        var right = facing && away != Vector3.Zero ? Vector3.Normalize(new Vector3(away.Z, 0, -away.X)) : Vector3.UnitX;
        var half = right * (width / 2);
        var up = new Vector3(0, height, 0);
        return new Quad(texture, foot - half + up, foot + half + up, foot + half, foot - half, Vector2.One, Color.White, transparent);
    }
}
