using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>The map: illustrated ground, far background, clouds and landmark billboards.</summary>
public static class MapPictures
{
    /// <summary>
    /// The road and river coordinates are written for this size, with 1024 as the middle, and do
    /// not scale with it.
    /// </summary>
    public const int GroundSize = 2048;

    /// <summary>
    /// These names select the cases in Landmark; "lighthouse" has no case there and is drawn by the
    /// default branch.
    /// </summary>
    public static readonly string[] Landmarks = ["clocktower", "fountain", "windmill", "chapel", "gate", "lighthouse"];

    /// <summary>Paths, plazas, a river, roofs and trees, seen from above.</summary>
    public static byte[] Ground() => Png.Draw(GroundSize, GroundSize, c =>
    {
        var rng = new Rng(2048, 4);
        using (var grass = Shapes.Linear(new SKPoint(0, 0), new SKPoint(GroundSize, GroundSize), SKColor.Parse("#8DBF6A"), SKColor.Parse("#6FA85A"), SKColor.Parse("#84B868")))
            c.DrawRect(0, 0, GroundSize, GroundSize, grass);
        using (var tuft = Shapes.Fill(SKColor.Parse("#5E9A4C").WithAlpha(120)))
            for (int i = 0; i < 900; i++)
                c.DrawCircle(rng.Float(0, GroundSize), rng.Float(0, GroundSize), rng.Float(3, 9), tuft);
        // The river crosses the map from top to bottom.
        using (var river = TownRiver())
            River(c, river, 1);
        // A ring road through the spots and paths to the plazas.
        using (var road = new SKPath())
        {
            road.AddRoundRect(new SKRect(300, 300, 1748, 1748), 420, 420);
            road.MoveTo(1024, 300); road.LineTo(1024, 1748);
            road.MoveTo(300, 1024); road.LineTo(1748, 1024);
            using var edge = Shapes.Stroke(SKColor.Parse("#B89A6A"), 96);
            c.DrawPath(road, edge);
            using var stone = Shapes.Stroke(SKColor.Parse("#E6D3A8"), 78);
            c.DrawPath(road, stone);
            using var cobble = Shapes.Stroke(SKColor.Parse("#CDB88A"), 4);
            cobble.PathEffect = SKPathEffect.CreateDash([18, 22], 0);
            c.DrawPath(road, cobble);
        }
        foreach (var (x, y, r) in new[] { (1024f, 1024f, 190f), (300f, 300f, 120f), (1748f, 1748f, 120f), (300f, 1748f, 110f), (1748f, 300f, 110f) })
        {
            using var plaza = Shapes.Fill(SKColor.Parse("#E9D8AE"));
            c.DrawCircle(x, y, r, plaza);
            using var ring = Shapes.Stroke(SKColor.Parse("#B89A6A"), 8);
            c.DrawCircle(x, y, r, ring);
            using var inner = Shapes.Stroke(SKColor.Parse("#CDB88A"), 5);
            c.DrawCircle(x, y, r * 0.6f, inner);
        }
        // Houses from above: roofs in warm colours, each with a ridge.
        var roofs = new[] { "#C8432B", "#B5562F", "#8E5A3C", "#3F6E9E", "#A34A4A", "#D08B3E" }.Select(SKColor.Parse).ToArray();
        for (int i = 0; i < 140; i++)
        {
            float x = rng.Float(40, GroundSize - 40), y = rng.Float(40, GroundSize - 40);
            float w = rng.Float(70, 130), h = rng.Float(60, 100);
            // The whole house and its shadow keep off the road and the river, not only its corner.
            if (Covers(x, y, w + 10, h + 12, (px, py) => NearRoad(px, py) || MathF.Abs(px - RiverX(py)) < 150)) continue;
            Roof(c, new SKRect(x, y, x + w, y + h), rng.Pick(roofs), new SKPoint(10, 12), 5);
        }
        for (int i = 0; i < 220; i++)
        {
            float x = rng.Float(0, GroundSize), y = rng.Float(0, GroundSize);
            if (NearRoad(x, y) || MathF.Abs(x - RiverX(y)) < 130) continue;
            Tree(c, x, y, rng.Float(22, 42), new SKPoint(8, 10));
        }
        FieldPictures.FadeEdges(c, GroundSize, RimWidth);
        // The river runs on through the faded rim to the edges, where the country picture takes it up.
        c.Save();
        using (var inner = new SKPath())
        {
            inner.AddRect(new SKRect(0, 0, GroundSize, GroundSize));
            inner.AddRect(new SKRect(RimWidth, RimWidth, GroundSize - RimWidth, GroundSize - RimWidth), SKPathDirection.CounterClockwise);
            inner.FillType = SKPathFillType.EvenOdd;
            c.ClipPath(inner, antialias: true);
        }
        using (var river = TownRiver())
            River(c, river, 1);
        c.Restore();
    });

    /// <summary>The ground's rim that fades into the meadow, in ground pixels.</summary>
    public const float RimWidth = 100;

    /// <summary>How many ground sides the country picture spans: the town's ground is its middle third.</summary>
    public const int CountryScale = 3;

    /// <summary>
    /// The country around the town, laid over the tiled meadow (clear wherever the meadow shows):
    /// the river coming in and going on, fields in strips with hedges, farmsteads and trees, and a
    /// plain meadow band around the town that meets the ground's faded rim, so no seam shows.
    /// </summary>
    public static byte[] Country() => Png.Draw(GroundSize, GroundSize, c =>
    {
        var rng = new Rng(3072, 9);
        float town0 = GroundSize / 2f - GroundSize / (2f * CountryScale), town1 = GroundSize / 2f + GroundSize / (2f * CountryScale);
        var town = new SKRect(town0, town0, town1, town1);
        // A narrow band of plain meadow is enough: the ground's own rim fades the town's side.
        float rim = RimWidth / CountryScale / 2;
        bool nearTown(float x, float y, float margin) => x > town.Left - margin && x < town.Right + margin && y > town.Top - margin && y < town.Bottom + margin;
        bool nearRiver(float x, float y, float margin) => MathF.Abs(x - CountryRiverX(y)) < margin;

        // Fields in strips, each with its hedge, away from the town and the river.
        var crops = new[] { "#D9B85C", "#C9A94E", "#A8CF72", "#93BF63", "#B7C96A" }.Select(SKColor.Parse).ToArray();
        for (int i = 0; i < 260; i++)
        {
            float x = rng.Float(0, GroundSize), y = rng.Float(0, GroundSize), w = rng.Float(50, 120), h = rng.Float(40, 90);
            if (Covers(x, y, w, h, (px, py) => nearTown(px, py, rim + 8) || nearRiver(px, py, 50)))
                continue;
            var crop = rng.Pick(crops);
            c.Save();
            c.RotateDegrees(rng.Float(-8, 8), x + w / 2, y + h / 2);
            var field = new SKRect(x, y, x + w, y + h);
            using (var fill = Shapes.Fill(crop))
                c.DrawRoundRect(field, 6, 6, fill);
            using (var rows = Shapes.Stroke(Palette.Darker(crop, 0.12f), 2))
                for (float ry = y + 8; ry < y + h - 4; ry += 9)
                    c.DrawLine(x + 4, ry, x + w - 4, ry, rows);
            using (var hedge = Shapes.Stroke(SKColor.Parse("#4E8240"), 6))
                c.DrawRoundRect(field, 6, 6, hedge);
            c.Restore();
        }
        // Farmsteads: a roof or two beside a field.
        var roofs = new[] { "#C8432B", "#B5562F", "#8E5A3C", "#A34A4A" }.Select(SKColor.Parse).ToArray();
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Float(20, GroundSize - 60), y = rng.Float(20, GroundSize - 50), w = rng.Float(26, 44), h = rng.Float(20, 34);
            if (Covers(x, y, w + 4, h + 4, (px, py) => nearTown(px, py, rim + 4) || nearRiver(px, py, 45)))
                continue;
            Roof(c, new SKRect(x, y, x + w, y + h), rng.Pick(roofs), new SKPoint(4, 4), 2);
        }
        for (int i = 0; i < 420; i++)
        {
            float x = rng.Float(0, GroundSize), y = rng.Float(0, GroundSize), r = rng.Float(7, 15);
            if (nearTown(x, y, rim + r) || nearRiver(x, y, 35 + r))
                continue;
            Tree(c, x, y, r, new SKPoint(3, 3));
        }
        // The band of plain meadow around the town hides what the tiled meadow puts at the seam.
        var solid = FieldPictures.Meadow;
        var clear = FieldPictures.Meadow.WithAlpha(0);
        using (var under = Shapes.Fill(solid))
            c.DrawRect(town, under);
        foreach (var (from, to, band) in new[]
        {
            (new SKPoint(0, town.Top), new SKPoint(0, town.Top - rim), new SKRect(town.Left - rim, town.Top - rim, town.Right + rim, town.Top)),
            (new SKPoint(0, town.Bottom), new SKPoint(0, town.Bottom + rim), new SKRect(town.Left - rim, town.Bottom, town.Right + rim, town.Bottom + rim)),
            (new SKPoint(town.Left, 0), new SKPoint(town.Left - rim, 0), new SKRect(town.Left - rim, town.Top, town.Left, town.Bottom)),
            (new SKPoint(town.Right, 0), new SKPoint(town.Right + rim, 0), new SKRect(town.Right, town.Top, town.Right + rim, town.Bottom)),
        })
        {
            using var fade = Shapes.Linear(from, to, solid, clear);
            c.DrawRect(band, fade);
        }
        using (var river = CountryRiver(town))
            River(c, river, 1f / CountryScale);
    });

    /// <summary>The town's river, in ground pixels, entering at the top and leaving at the bottom.</summary>
    private static SKPath TownRiver()
    {
        var river = new SKPath();
        river.MoveTo(1500, -20);
        river.CubicTo(1250, 500, 1800, 900, 1450, 1300);
        river.CubicTo(1200, 1600, 1500, 1900, 1400, 2070);
        return river;
    }

    /// <summary>
    /// The river in the country picture: the town's own river at the country's scale (hidden under
    /// the ground), and on from both its ends, leaving each in the direction it arrives, to the edges.
    /// </summary>
    private static SKPath CountryRiver(SKRect town)
    {
        float k = 1f / CountryScale;
        SKPoint country(float gx, float gy) => new(town.Left + gx * k, town.Top + gy * k);
        var entry = country(1500, -20);
        var exit = country(1400, 2070);
        // The town river's end directions, from its first and last control points.
        var inward = new SKPoint(-250 * k, 520 * k);
        var outward = new SKPoint(-100 * k, 170 * k);
        var river = new SKPath();
        river.MoveTo(1300, -20);
        river.CubicTo(1230, 240, 1320, 460, entry.X - inward.X, entry.Y - inward.Y);
        river.CubicTo(entry.X - inward.X / 2, entry.Y - inward.Y / 2, entry.X - inward.X / 4, entry.Y - inward.Y / 4, entry.X, entry.Y);
        using (var town_ = TownRiver())
        {
            town_.Transform(SKMatrix.CreateScaleTranslation(k, k, town.Left, town.Top));
            river.AddPath(town_, SKPathAddMode.Extend);
        }
        river.CubicTo(exit.X + outward.X, exit.Y + outward.Y, 1090, 1600, 1120, 1760);
        river.CubicTo(1150, 1900, 1230, 1980, 1200, GroundSize + 20);
        return river;
    }

    /// <summary>Where the country river runs across a row, near enough to keep fields and trees off it.</summary>
    private static float CountryRiverX(float y) => y < GroundSize / 2f ? 1260 : 1150;

    private static void River(SKCanvas c, SKPath river, float scale)
    {
        using var bank = Shapes.Stroke(SKColor.Parse("#D9C58E"), 190 * scale);
        c.DrawPath(river, bank);
        using var water = Shapes.Stroke(SKColor.Parse("#5FA9D6"), 150 * scale);
        c.DrawPath(river, water);
        using var shine = Shapes.Stroke(SKColor.Parse("#A9DDF5").WithAlpha(160), 14 * scale);
        shine.PathEffect = SKPathEffect.CreateDash([60 * scale, 80 * scale], 0);
        c.DrawPath(river, shine);
    }

    /// <summary>A house from above: its shadow, the roof in <paramref name="colour"/> lit from above, and its ridge.</summary>
    private static void Roof(SKCanvas c, SKRect house, SKColor colour, SKPoint shadowOffset, float ridgeWidth)
    {
        using (var shadow = Shapes.Fill(SKColors.Black.WithAlpha(60)))
            c.DrawRect(SKRect.Create(house.Left + shadowOffset.X, house.Top + shadowOffset.Y, house.Width, house.Height), shadow);
        using (var fill = Shapes.Linear(new SKPoint(0, house.Top), new SKPoint(0, house.Bottom), Palette.Lighter(colour, 0.15f), Palette.Darker(colour, 0.15f)))
            c.DrawRect(house, fill);
        using var ridge = Shapes.Stroke(Palette.Darker(colour, 0.4f), ridgeWidth);
        c.DrawLine(house.Left, house.MidY, house.Right, house.MidY, ridge);
    }

    /// <summary>A tree's crown from above, with its shadow.</summary>
    private static void Tree(SKCanvas c, float x, float y, float r, SKPoint shadowOffset)
    {
        using (var shadow = Shapes.Fill(SKColors.Black.WithAlpha(50)))
            c.DrawCircle(x + shadowOffset.X, y + shadowOffset.Y, r, shadow);
        using var crown = Shapes.Radial(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.3f, SKColor.Parse("#9ED27A"), SKColor.Parse("#4E8E3E"), SKColor.Parse("#2F6A2E"));
        c.DrawCircle(x, y, r, crown);
    }

    /// <summary>Whether any of nine points spread over the rectangle (corners, edge middles, centre) is <paramref name="taken"/>.</summary>
    private static bool Covers(float x, float y, float w, float h, Func<float, float, bool> taken)
    {
        for (int i = 0; i <= 2; i++)
        {
            for (int j = 0; j <= 2; j++)
            {
                if (taken(x + w * i / 2, y + h * j / 2))
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Estimates the x of the river's centre line without reading the path: a wave of 80 px around
    /// 1450 down to y 1300, then a constant 1400. At y 300 it gives 1450 + 80 * sin(1), about 1517.
    /// </summary>
    private static float RiverX(float y) => y < 1300 ? 1450 + 80 * MathF.Sin(y / 300f) : 1400;

    private static bool NearRoad(float x, float y)
    {
        bool cross = MathF.Abs(x - 1024) < 90 || MathF.Abs(y - 1024) < 90;
        // Distance to the rounded ring: dx and dy count only what lies beyond the 304 of straight
        // side, so the length of (dx, dy) is 420 exactly on the ring. At (1748, 1024) dx is 420
        // and dy 0, so ring is 0; at (1500, 1500) both are 172, the length is about 243 and ring
        // about 177, which is clear of the road.
        float dx = MathF.Max(0, MathF.Abs(x - 1024) - 304), dy = MathF.Max(0, MathF.Abs(y - 1024) - 304);
        float ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 420);
        // The && binds before the ||, so the 250 to 1800 box limits only the two crossing roads,
        // and the ring test stands alone. The margin of 90 is wider than the road's half-width of
        // 48.
        return cross && x > 250 && x < 1800 && y > 250 && y < 1800 || ring < 90;
    }

    /// <summary>The far background: dusk sky over hills, wide so it can follow the camera.</summary>
    public static byte[] Far() => Png.Draw(2048, 768, c =>
    {
        // The sky is laid out for a height of 900 in a picture of 768, so its lowest 132 px fall
        // outside and the hills hide the part above them.
        ScenePictures.Dusk(c, 2048, 900, 21);
        using var hills = Shapes.Fill(SKColor.Parse("#3E5A78"));
        using var near = Shapes.Fill(SKColor.Parse("#4F7A5A"));
        foreach (var (paint, y, amp) in new[] { (hills, 560f, 70f), (near, 660f, 50f) })
        {
            using var path = new SKPath();
            path.MoveTo(0, y);
            // The control point rises by amp and by twice amp in turn, so the hills differ in
            // height: for y 560 and amp 70 it sits at 490, then 420, and the curve reaches half as
            // far, to 525 and 490. The last step runs past the right edge, which leaves no gap
            // there.
            for (int x = 0; x <= 2048; x += 256)
                path.QuadTo(x + 128, y - amp - (x / 256 % 2) * amp, x + 256, y);
            path.LineTo(2048, 768); path.LineTo(0, 768); path.Close();
            c.DrawPath(path, paint);
        }
    });

    public static byte[] Cloud(int index) => Png.Draw(512, 256, c =>
    {
        // The index is the seed, so each index has its own cloud shape and keeps it from run to
        // run.
        var rng = new Rng(index, 12);
        using var puff = Shapes.Glow(SKColors.White.WithAlpha(220), 10);
        for (int i = 0; i < 7; i++)
            c.DrawCircle(rng.Float(120, 390), rng.Float(110, 160), rng.Float(50, 90), puff);
        using var base_ = Shapes.Glow(SKColor.Parse("#E6E2F0").WithAlpha(200), 12);
        c.DrawOval(new SKRect(70, 140, 440, 210), base_);
    });

    /// <summary>A landmark standing up on the map, bottom-centred.</summary>
    public static byte[] Landmark(string name) => Png.Draw(256, 384, c =>
    {
        var wall = SKColor.Parse("#E9DCC0");
        var roof = name == "chapel" ? SKColor.Parse("#3F6E9E") : Palette.Vermilion;
        using (var shadow = Shapes.Fill(SKColors.Black.WithAlpha(60)))
            c.DrawOval(new SKRect(40, 356, 216, 380), shadow);
        void Body(SKRect r)
        {
            using (var fill = Shapes.Linear(new SKPoint(r.Left, 0), new SKPoint(r.Right, 0), wall, Palette.Darker(wall, 0.2f))) c.DrawRect(r, fill);
            using var edge = Shapes.Stroke(Palette.Ink, 4);
            c.DrawRect(r, edge);
        }
        // Call it after Body. Where a roof sits on a wall, bottom is 2 px below the wall's top, as
        // 112 for a wall from 110, so no gap shows between them.
        void Roof(float left, float right, float top, float bottom)
        {
            using var path = new SKPath();
            path.MoveTo(left, bottom); path.LineTo((left + right) / 2, top); path.LineTo(right, bottom); path.Close();
            using (var fill = Shapes.Linear(new SKPoint(left, 0), new SKPoint(right, 0), Palette.Lighter(roof, 0.1f), Palette.Darker(roof, 0.25f))) c.DrawPath(path, fill);
            using var edge = Shapes.Stroke(Palette.Ink, 4);
            c.DrawPath(path, edge);
        }
        using var glass = Shapes.Fill(Palette.GoldLight);
        switch (name)
        {
            case "clocktower":
                Body(new SKRect(88, 110, 168, 368)); Roof(74, 182, 20, 112);
                c.DrawCircle(128, 160, 26, glass);
                using (var hand = Shapes.Stroke(Palette.Ink, 4)) { c.DrawLine(128, 160, 128, 142, hand); c.DrawLine(128, 160, 142, 164, hand); }
                break;
            case "fountain":
                using (var basin = Shapes.Fill(SKColor.Parse("#C9CFD8"))) c.DrawOval(new SKRect(30, 290, 226, 370), basin);
                using (var water = Shapes.Fill(SKColor.Parse("#7EC8F0"))) c.DrawOval(new SKRect(46, 298, 210, 352), water);
                Body(new SKRect(116, 200, 140, 330));
                // Angles run clockwise from the right, so 200 to 340 degrees passes over the top
                // at 270 and the water arches over the column.
                using (var jet = Shapes.Stroke(SKColor.Parse("#A9DDF5"), 8)) { c.DrawArc(new SKRect(60, 170, 196, 330), 200, 140, false, jet); }
                break;
            case "windmill":
                Body(new SKRect(96, 170, 160, 368)); Roof(84, 172, 120, 172);
                // Moves the origin to the hub, so a blade is one fixed rectangle above it. The 45
                // degrees tilt the cross, and each pass adds another 90; Restore then undoes it
                // all.
                c.Save(); c.Translate(128, 170); c.RotateDegrees(45);
                using (var blade = Shapes.Fill(Palette.Parchment))
                using (var edge = Shapes.Stroke(Palette.Ink, 3))
                    for (int i = 0; i < 4; i++) { c.RotateDegrees(90); var r = new SKRect(-20, -118, 4, -16); c.DrawRect(r, blade); c.DrawRect(r, edge); }
                c.Restore();
                break;
            case "chapel":
                Body(new SKRect(60, 200, 196, 368)); Roof(48, 208, 130, 202);
                // The turret comes after the main roof, so it stands in front of the peak.
                Body(new SKRect(110, 90, 146, 150)); Roof(100, 156, 40, 92);
                c.DrawRoundRect(new SKRect(110, 260, 146, 330), 16, 16, glass);
                break;
            case "gate":
                // The crossbeam is the third body, drawn over the tops of both pillars.
                Body(new SKRect(36, 150, 90, 368)); Body(new SKRect(166, 150, 220, 368)); Body(new SKRect(36, 150, 220, 210));
                Roof(26, 100, 90, 152); Roof(156, 230, 90, 152);
                using (var flag = Shapes.Fill(Palette.Gold)) c.DrawRect(new SKRect(108, 214, 148, 260), flag);
                break;
            // Any name without a case ends here and gets the lighthouse instead of an error.
            default:
                Body(new SKRect(100, 120, 156, 368));
                using (var stripe = Shapes.Fill(Palette.Vermilion)) { c.DrawRect(new SKRect(100, 200, 156, 230), stripe); c.DrawRect(new SKRect(100, 290, 156, 320), stripe); }
                Roof(90, 166, 40, 92);
                using (var lamp = Shapes.Glow(Palette.GoldLight.WithAlpha(220), 12)) c.DrawCircle(128, 104, 30, lamp);
                // The lamp room fills the space from the roof's lower edge at 92 to the wall's top
                // at 120, over the glow.
                c.DrawRect(new SKRect(106, 92, 150, 120), glass);
                break;
        }
    });
}
