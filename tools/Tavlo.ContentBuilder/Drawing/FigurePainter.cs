/*
 * Paints one character onto a caller's SkiaSharp canvas as stacked vector paths, with no state
 * kept between calls beyond constants. Draw is the way in: it runs the body-part painters from
 * back to front, and since later paint covers earlier paint, that order alone decides what
 * overlaps what. The painters read the ServantLook for colours, pose and variant, and place points
 * in one fixed coordinate space, mostly as offsets from the centre line. Most solid parts go
 * through Shape, ShadedShape or Limb, which pair a fill with a derived outline. Weapon runs twice,
 * behind and in front of the body, and WeaponHand ties it to the arm.
 */
using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>
/// Draws a servant's full figure in a 400 × 800 unit box (head about a third of the height), layer by
/// layer: aura, cape, back hair, weapon, legs, clothes, arms, face, bangs, headwear.
/// </summary>
public static class FigurePainter
{
    /// <summary>
    /// The size of the drawing space, for callers to scale from. The painters use literal
    /// coordinates, so changing these does not resize the figure. Nothing clips to the box either:
    /// the aura runs from x = -40 to 440, and the scythe blade reaches x = -64 in pose 0.
    /// </summary>
    public const float Width = 400, Height = 800;
    /// <summary>
    /// Cx is the mirror axis: paired parts are placed at Cx plus or minus an offset. HeadY and
    /// HeadR drive only the hair mass, the spikes and the braid's head circle; the face, eyes,
    /// mouth and bangs have literal coordinates and would have to be moved by hand to match.
    /// </summary>
    private const float Cx = 200, HeadY = 228, HeadR = 124;
    /// <summary>
    /// Default outline width. A stroke is centred on its path, so half of it, 2.5 units, falls
    /// outside the shape.
    /// </summary>
    private const float Line = 5f;
    private static readonly SKColor Wood = SKColor.Parse("#8A5A2B");

    /// <summary>
    /// Leaves the canvas matrix as it found it, because each painter that moves the canvas pairs
    /// Save with Restore. It does not clear the canvas, so the figure lands on top of whatever is
    /// already there.
    /// </summary>
    public static void Draw(SKCanvas c, ServantLook look)
    {
        if (look.Special || look.Secret)
            Aura(c, look);
        // Half the shoulder width, measured from Cx: 74 puts the torso edges at 126 and 274, 58
        // puts them at 142 and 258. The cape, torso and arms all get this same value so that they
        // stay joined.
        float shoulder = look.Broad ? 74 : 58;
        if (look.Cape)
            CapeBack(c, look, shoulder);
        BackHair(c, look);
        // Behind pass: shafts, the quiver and the scythe go down before the body so that the torso
        // and hand cover them. Unarmed skips both passes, and Head also drops the headwear for it.
        if (!look.Unarmed)
            Weapon(c, look, front: false);
        Legs(c, look);
        LowerBody(c, look);
        Torso(c, look, shoulder);
        Arms(c, look, shoulder);
        Head(c, look);
        // Front pass, after the head, so a blade or staff head can overlap hair and face.
        if (!look.Unarmed)
            Weapon(c, look, front: true);
        if (look.Special || look.Secret)
            Glints(c, look);
    }

    /// <summary>
    /// Derives the outline from the fill by darkening it and blending it with Ink, so outlines keep
    /// a hint of the part's own colour instead of being plain black.
    /// </summary>
    private static SKColor OutlineOf(SKColor fill) => Palette.Mix(Palette.Darker(fill, 0.6f), Palette.Ink, 0.4f);

    /// <summary>
    /// Fills first and strokes second, so the inner half of the outline covers the edge of the
    /// fill. A null outline means one derived from the fill. The path stays the caller's to
    /// dispose.
    /// </summary>
    private static void Shape(SKCanvas c, SKPath path, SKColor fill, SKColor? outline = null, float width = Line)
    {
        using (var f = Shapes.Fill(fill))
            c.DrawPath(path, f);
        using var s = Shapes.Stroke(outline ?? OutlineOf(fill), width);
        c.DrawPath(path, s);
    }

    /// <summary>
    /// Like Shape, but with a vertical gradient from lighter through the fill to darker. Both
    /// gradient points have x = 0, so only height matters; top and bottom are in the canvas's
    /// current coordinates, which is why the shading turns with a rotated blade or lute.
    /// </summary>
    private static void ShadedShape(SKCanvas c, SKPath path, SKColor fill, float top, float bottom)
    {
        using (var f = Shapes.Linear(new SKPoint(0, top), new SKPoint(0, bottom), Palette.Lighter(fill, 0.18f), fill, Palette.Darker(fill, 0.22f)))
            c.DrawPath(path, f);
        using var s = Shapes.Stroke(OutlineOf(fill), Line);
        c.DrawPath(path, s);
    }

    /// <summary>
    /// Draws a bent limb as one thick curve from a to d. The point b is a control point: the curve
    /// bends towards it without passing through it. The outline is a wider stroke underneath, so a
    /// width of 34 gives 44 below and 34 above, leaving 5 units showing on each side.
    /// </summary>
    private static void Limb(SKCanvas c, SKPoint a, SKPoint b, SKPoint d, float width, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(a); path.QuadTo(b, d);
        using (var outline = Shapes.Stroke(OutlineOf(color), width + Line * 2))
            c.DrawPath(path, outline);
        using var fill = Shapes.Stroke(color, width);
        c.DrawPath(path, fill);
    }

    private static void Aura(SKCanvas c, ServantLook look)
    {
        // Special wins over Secret when both are set; Glints, Headwear and the cape also test
        // Special first or alone.
        var color = look.Special ? Palette.Violet : Palette.GoldLight;
        using var glow = Shapes.Radial(new SKPoint(Cx, 380), 330, color.WithAlpha(150), color.WithAlpha(60), color.WithAlpha(0));
        c.DrawOval(new SKRect(-40, 40, 440, 760), glow);
        // A ring on the ground around the feet. The boots end at y = 784 when not lifted, inside
        // its span of 700 to 790, and are painted over it later.
        using var ring = Shapes.Stroke(color.WithAlpha(170), 6);
        c.DrawOval(new SKRect(40, 700, 360, 790), ring);
    }

    private static void Glints(SKCanvas c, ServantLook look)
    {
        // The generator is fed only the servant's Id and a constant, so the sparkles belong to the
        // servant. Values are taken in the order x, y, size; reordering the arguments or adding a
        // draw would move the sparkles.
        var rng = new Rng(look.Id, 91);
        var color = look.Special ? SKColor.Parse("#E7D4FF") : SKColors.White;
        for (int i = 0; i < 7; i++)
            Shapes.Sparkle(c, rng.Float(30, 370), rng.Float(60, 720), rng.Float(10, 22), color);
    }

    private static void CapeBack(SKCanvas c, ServantLook look, float shoulder)
    {
        using var path = new SKPath();
        // The top corners sit 6 units inside the shoulders, where the torso painted later hides
        // them, and the sides flare out to 140 units from the centre at the hem.
        path.MoveTo(Cx - shoulder + 6, 362);
        path.CubicTo(Cx - shoulder - 40, 480, Cx - 150, 640, Cx - 140, 735);
        path.QuadTo(Cx - 70, 755, Cx, 738);
        path.QuadTo(Cx + 70, 755, Cx + 140, 735);
        path.CubicTo(Cx + 150, 640, Cx + shoulder + 40, 480, Cx + shoulder - 6, 362);
        path.Close();
        var color = look.Special ? SKColor.Parse("#2A1840") : Palette.Darker(look.Primary, 0.35f);
        ShadedShape(c, path, color, 360, 740);
        using var trim = Shapes.Stroke(look.Trim, 7);
        using var hem = new SKPath();
        // Follows the cape's lower edge a few units higher, so the trim lies on the cloth and not
        // on its outline.
        hem.MoveTo(Cx - 136, 728); hem.QuadTo(Cx - 70, 746, Cx, 730); hem.QuadTo(Cx + 70, 746, Cx + 136, 728);
        c.DrawPath(hem, trim);
    }

    private static void BackHair(SKCanvas c, ServantLook look)
    {
        var hair = look.Hair;
        using var path = new SKPath();
        // Long, Bob, Spiky and Braid leave their shape in path and break to the shared fill after
        // the switch. TwinTails and Ponytail need their own gradient range and a tie on top, so
        // they paint themselves and return. A style with no case leaves path empty, and nothing is
        // drawn.
        switch (look.HairStyle)
        {
            case HairStyle.Long:
                path.MoveTo(Cx - 120, 200);
                path.CubicTo(Cx - 150, 380, Cx - 140, 500, Cx - 118, 585);
                path.QuadTo(Cx - 80, 560, Cx - 60, 600);
                path.QuadTo(Cx, 570, Cx + 60, 600);
                path.QuadTo(Cx + 80, 560, Cx + 118, 585);
                path.CubicTo(Cx + 140, 500, Cx + 150, 380, Cx + 120, 200);
                path.Close();
                break;
            case HairStyle.Bob:
                path.MoveTo(Cx - 126, 210);
                path.CubicTo(Cx - 150, 300, Cx - 138, 360, Cx - 104, 380);
                path.LineTo(Cx + 104, 380);
                path.CubicTo(Cx + 138, 360, Cx + 150, 300, Cx + 126, 210);
                path.Close();
                break;
            case HairStyle.TwinTails:
                // One formula serves both tails: side flips the sign of each horizontal offset.
                // The roots fall at x = 82 and 318, and the tips 10 units further out, at 72 and
                // 328.
                foreach (int side in new[] { -1, 1 })
                {
                    using var tail = new SKPath();
                    float x = Cx + side * 118;
                    tail.MoveTo(x, 170);
                    tail.CubicTo(x + side * 90, 240, x + side * 70, 470, x + side * 10, 610);
                    tail.CubicTo(x + side * 20, 480, x - side * 20, 320, x - side * 10, 200);
                    tail.Close();
                    ShadedShape(c, tail, hair, 170, 610);
                    using var tie = Shapes.Fill(look.Trim);
                    c.DrawCircle(x + side * 6, 178, 16, tie);
                }
                return;
            case HairStyle.Ponytail:
                path.MoveTo(Cx + 60, 110);
                path.CubicTo(Cx + 200, 120, Cx + 170, 380, Cx + 120, 520);
                path.CubicTo(Cx + 110, 400, Cx + 100, 260, Cx + 30, 150);
                path.Close();
                ShadedShape(c, path, hair, 110, 520);
                using (var tie = Shapes.Fill(look.Trim))
                    c.DrawCircle(Cx + 92, 128, 17, tie);
                return;
            case HairStyle.Spiky:
                // Nine spikes fan over the head from 0.95π to 2.07π. Since y grows downwards,
                // angles between π and 2π lie above the centre, so the fan goes from left to right
                // across the top. Tips alternate between radius 158 and 168, and the valleys
                // between them lie at 118.
                for (int i = 0; i < 9; i++)
                {
                    float a = MathF.PI * (0.95f + i * 0.14f);
                    float r = HeadR + 34 + (i % 2) * 10;
                    var tip = new SKPoint(Cx + r * MathF.Cos(a), HeadY - 8 + r * MathF.Sin(a));
                    float a0 = a - 0.2f, a1 = a + 0.2f;
                    // Only the first spike sets a starting point; each later one continues from
                    // the valley where the previous spike ended, which keeps the fan a single
                    // contour.
                    if (i == 0) path.MoveTo(Cx + (HeadR - 6) * MathF.Cos(a0), HeadY + (HeadR - 6) * MathF.Sin(a0));
                    path.LineTo(tip);
                    path.LineTo(Cx + (HeadR - 6) * MathF.Cos(a1), HeadY + (HeadR - 6) * MathF.Sin(a1));
                }
                // Closes the fan below, at y = 320, where the hair mass and face painted later
                // cover the straight edge.
                path.LineTo(Cx + 130, 320); path.LineTo(Cx - 130, 320);
                path.Close();
                break;
            case HairStyle.Braid:
                // Each bead is 54 tall but starts only 42 below the last, so neighbours overlap by
                // 12 and read as plaits. The last one spans 510 to 564, which is why the tie is at
                // 562.
                for (int i = 0; i < 6; i++)
                {
                    float y = 300 + i * 42;
                    using var bead = new SKPath();
                    bead.AddOval(new SKRect(Cx - 150 + i * 3, y, Cx - 92 + i * 3, y + 54));
                    ShadedShape(c, bead, hair, y, y + 54);
                }
                using (var tie = Shapes.Fill(look.Trim))
                    c.DrawCircle(Cx - 104, 562, 13, tie);
                path.AddCircle(Cx, HeadY, HeadR + 4);
                break;
        }
        // The gradient range is the same for each style that gets here, whatever its length. A bob
        // ends at y = 380, not quite halfway from 180 to 600, so it never reaches the darkest
        // tone.
        ShadedShape(c, path, hair, 180, 600);
    }

    private static void Legs(SKCanvas c, ServantLook look)
    {
        // With pants, the legs carry the trouser colour on below the short pants shape, which ends
        // near y = 580. That colour is the secondary one, unless it equals Parchment, in which
        // case the primary is used. Without pants, variant 0 has bare skin and other variants a
        // dark tint of the primary.
        var leg = look.Lower == Lower.Pants ? Palette.Darker(look.Secondary == Palette.Parchment ? look.Primary : look.Secondary, 0.2f)
            : look.Variant == 0 ? look.Skin : Palette.Mix(Palette.Ink, look.Primary, 0.25f);
        var boot = look.Special ? Palette.Night : Palette.Darker(look.Primary, 0.45f);
        foreach (int side in new[] { -1, 1 })
        {
            // Stride moves both legs apart when positive and together when negative. In pose 0, a
            // stride of 1 puts them at x = 144 and 256; a stride of -1 puts them at 188 and 212,
            // where the right leg, painted second, overlaps the left.
            float x = Cx + side * 34 + (look.Pose == 2 ? side * 10 : 0) + side * look.Stride * 22;
            // Raises one leg at most: the right for a positive stride, the left for a negative
            // one, by 26 units per unit of stride. At zero both stay on the ground.
            float lift = MathF.Max(0, side * look.Stride) * 26;
            c.Save();
            // Up is negative y. The lift is applied to the canvas so that leg, boot and cuff rise
            // together, and Restore undoes it before the other leg is drawn.
            c.Translate(0, -lift);
            using var legPath = new SKPath();
            legPath.AddRoundRect(new SKRect(x - 22, 560, x + 22, 740), 18, 18);
            Shape(c, legPath, leg);
            using var bootPath = new SKPath();
            bootPath.MoveTo(x - 25, 690);
            bootPath.LineTo(x + 25, 690);
            bootPath.LineTo(x + 27, 758);
            bootPath.QuadTo(x + 30 + side * 16, 760, x + side * 22 + 10, 784);
            bootPath.LineTo(x - 30, 784);
            bootPath.QuadTo(x - 32, 770, x - 27, 758);
            bootPath.Close();
            ShadedShape(c, bootPath, boot, 690, 784);
            using var cuff = Shapes.Stroke(look.Trim, 6);
            c.DrawLine(x - 24, 698, x + 24, 698, cuff);
            c.Restore();
        }
    }

    /// <summary>
    /// Runs after Legs so the garment covers the tops of the legs, and before Torso so the belt can
    /// hide its waistline. The first switch builds the garment and the second a trim line just
    /// above its lower edge; a change to one outline needs the matching change in the other.
    /// </summary>
    private static void LowerBody(SKCanvas c, ServantLook look)
    {
        using var path = new SKPath();
        switch (look.Lower)
        {
            case Lower.Skirt:
                path.MoveTo(Cx - 52, 468);
                path.LineTo(Cx - 112, 625);
                path.QuadTo(Cx - 56, 648, Cx, 632);
                path.QuadTo(Cx + 56, 648, Cx + 112, 625);
                path.LineTo(Cx + 52, 468);
                path.Close();
                break;
            case Lower.Robe:
                path.MoveTo(Cx - 54, 468);
                path.CubicTo(Cx - 90, 560, Cx - 118, 660, Cx - 120, 718);
                path.QuadTo(Cx, 742, Cx + 120, 718);
                path.CubicTo(Cx + 118, 660, Cx + 90, 560, Cx + 54, 468);
                path.Close();
                break;
            case Lower.Pants:
                path.MoveTo(Cx - 54, 468);
                path.LineTo(Cx - 72, 566);
                path.QuadTo(Cx, 586, Cx + 72, 566);
                path.LineTo(Cx + 54, 468);
                path.Close();
                break;
        }
        // One gradient range serves the three garments, so only the robe, which ends near y = 720,
        // runs through to the dark end; a skirt or pants stop in the middle tones.
        ShadedShape(c, path, look.Primary, 468, 720);
        using var hemPath = new SKPath();
        switch (look.Lower)
        {
            case Lower.Skirt:
                hemPath.MoveTo(Cx - 106, 612); hemPath.QuadTo(Cx - 56, 634, Cx, 619); hemPath.QuadTo(Cx + 56, 634, Cx + 106, 612);
                break;
            case Lower.Robe:
                hemPath.MoveTo(Cx - 116, 704); hemPath.QuadTo(Cx, 728, Cx + 116, 704);
                // The second MoveTo starts a separate contour, so the robe's front seam is stroked
                // together with the hem without being joined to it.
                hemPath.MoveTo(Cx, 490); hemPath.LineTo(Cx, 726);
                break;
            default:
                hemPath.MoveTo(Cx - 68, 552); hemPath.QuadTo(Cx, 570, Cx + 68, 552);
                break;
        }
        using var hem = Shapes.Stroke(look.Trim, 7);
        c.DrawPath(hemPath, hem);
    }

    private static void Torso(SKCanvas c, ServantLook look, float shoulder)
    {
        // The neck goes first: the torso then covers its base, and the chin, painted later by
        // Head, covers its top.
        using (var neck = new SKPath())
        {
            neck.AddRect(new SKRect(Cx - 20, 330, Cx + 20, 378));
            Shape(c, neck, Palette.Darker(look.Skin, 0.08f));
        }
        using var path = new SKPath();
        path.MoveTo(Cx - shoulder, 378);
        path.QuadTo(Cx, 362, Cx + shoulder, 378);
        path.QuadTo(Cx + shoulder + 6, 420, Cx + 56, 480);
        path.LineTo(Cx - 56, 480);
        path.QuadTo(Cx - shoulder - 6, 420, Cx - shoulder, 378);
        path.Close();
        ShadedShape(c, path, look.Primary, 362, 480);
        // Collar or breastplate in the second colour.
        using var collar = new SKPath();
        if (look.Variant == 0)
        {
            collar.MoveTo(Cx - 40, 370); collar.LineTo(Cx, 430); collar.LineTo(Cx + 40, 370); collar.QuadTo(Cx, 384, Cx - 40, 370);
        }
        else
        {
            collar.AddRoundRect(new SKRect(Cx - 34, 392, Cx + 34, 462), 14, 14);
        }
        Shape(c, collar, look.Secondary);
        using var belt = new SKPath();
        // The belt spans 462 to 482, across both the top of the lower garment at 468 and the
        // bottom of the torso at 480, so neither edge shows.
        belt.AddRect(new SKRect(Cx - 58, 462, Cx + 58, 482));
        Shape(c, belt, Palette.Darker(look.Trim, 0.15f));
        // Only the rates SSR, SR and Ysmere get a coloured gem, violet if Special and vermilion if
        // not. With another rate the gem takes the trim colour, even for a Special look.
        using var gem = Shapes.Fill(look.Rate is "SSR" or "SR" or "Ysmere" ? (look.Special ? Palette.Violet : Palette.Vermilion) : look.Trim);
        c.DrawCircle(Cx, 472, 11, gem);
        using var shoulderTrim = Shapes.Stroke(look.Trim, 5);
        c.DrawLine(Cx - shoulder + 4, 384, Cx - shoulder + 14, 452, shoulderTrim);
        c.DrawLine(Cx + shoulder - 4, 384, Cx + shoulder - 14, 452, shoulderTrim);
    }

    /// <summary>Where the weapon hand is, by pose (the figure's right hand is on the viewer's left).</summary>
    private static SKPoint WeaponHand(ServantLook look) => look.Pose switch
    {
        0 => new SKPoint(Cx - 108, 520),
        1 => new SKPoint(Cx - 128, 330),
        _ => new SKPoint(Cx - 92, 470),
    };

    private static void Arms(SKCanvas c, ServantLook look, float shoulder)
    {
        var sleeve = look.Variant == 0 ? look.Primary : Palette.Mix(look.Primary, look.Secondary, 0.45f);
        // Both arms start 8 units inside the torso's edge, so the sleeve overlaps the shoulder and
        // leaves no gap.
        var right = new SKPoint(Cx - shoulder + 8, 392);
        // Weapon asks the same method for its anchor, which keeps the weapon in the fist. Move the
        // hand there, not here.
        var hand = WeaponHand(look);
        // These are bend points for Limb, not joints on the arm. Pose 1 raises the hand to y =
        // 330, so its elbow goes further out and higher.
        var elbow = look.Pose == 1 ? new SKPoint(Cx - shoulder - 46, 400) : new SKPoint(Cx - shoulder - 22, 452);
        Limb(c, right, elbow, hand, 34, sleeve);
        var left = new SKPoint(Cx + shoulder - 8, 392);
        SKPoint other = look.Pose switch
        {
            2 => new SKPoint(Cx + 62, 476),
            1 => new SKPoint(Cx + 98, 520),
            _ => new SKPoint(Cx + 110, 516),
        };
        var otherElbow = look.Pose == 2 ? new SKPoint(Cx + shoulder + 50, 440) : new SKPoint(Cx + shoulder + 22, 456);
        Limb(c, left, otherElbow, other, 34, sleeve);
        using var cuff = Shapes.Stroke(look.Trim, 6);
        // The hands come after both sleeves so that their circles cover the sleeve ends. They also
        // cover a shaft painted in the behind pass, which makes the fist seem to close round it.
        foreach (var h in new[] { hand, other })
        {
            using var handPath = new SKPath();
            handPath.AddCircle(h.X, h.Y, 19);
            Shape(c, handPath, look.Skin);
        }
    }

    /// <summary>
    /// Paints the head in its own back-to-front order: hair mass, face, features, bangs, then
    /// headwear. The bangs have to follow the eyes, since they hang over the brows.
    /// </summary>
    private static void Head(SKCanvas c, ServantLook look)
    {
        // Hair mass behind the face.
        using (var mass = new SKPath())
        {
            mass.AddCircle(Cx, HeadY - 6, HeadR + 4);
            ShadedShape(c, mass, look.Hair, HeadY - HeadR, HeadY + HeadR);
        }
        using (var face = new SKPath())
        {
            face.MoveTo(Cx - 104, 220);
            face.CubicTo(Cx - 108, 300, Cx - 60, 345, Cx, 352);
            face.CubicTo(Cx + 60, 345, Cx + 108, 300, Cx + 104, 220);
            face.CubicTo(Cx + 90, 140, Cx - 90, 140, Cx - 104, 220);
            face.Close();
            Shape(c, face, look.Skin);
        }
        using (var blush = Shapes.Glow(SKColor.Parse("#F28C9B").WithAlpha(120), 6))
        {
            c.DrawOval(new SKRect(Cx - 84, 290, Cx - 50, 306), blush);
            c.DrawOval(new SKRect(Cx + 50, 290, Cx + 84, 306), blush);
        }
        Eyes(c, look);
        Mouth(c, look);
        Bangs(c, look);
        // Unarmed also hides the headwear, so such a figure shows only its hair, even when
        // Headwear is set.
        if (look.Headwear && !look.Unarmed)
            Headwear(c, look);
        // The mask comes last and covers the mouth and the lower face from about y = 290 down. It
        // does not depend on Headwear or Unarmed, so a figure without a hood can still wear it.
        if (look.Type == "Sorrel" && look.Variant == 1 && !look.Secret)
        {
            using var mask = new SKPath();
            mask.MoveTo(Cx - 98, 296); mask.QuadTo(Cx, 282, Cx + 98, 296);
            mask.CubicTo(Cx + 80, 340, Cx + 40, 354, Cx, 356);
            mask.CubicTo(Cx - 40, 354, Cx - 80, 340, Cx - 98, 296);
            mask.Close();
            Shape(c, mask, Palette.Darker(look.Primary, 0.3f));
        }
    }

    private static void Eyes(SKCanvas c, ServantLook look)
    {
        // Half the height of the eye. The lids, highlights and brows are measured from it, so the
        // narrower shape 1 pulls them all closer to y = 262.
        float eyeH = look.EyeShape == 1 ? 22 : 28;
        foreach (int side in new[] { -1, 1 })
        {
            float x = Cx + side * 44, y = 262;
            using (var white = Shapes.Fill(SKColors.White))
                c.DrawOval(new SKRect(x - 21, y - eyeH, x + 21, y + eyeH), white);
            var top = look.Special ? SKColor.Parse("#3B1C66") : Palette.Darker(look.Eyes, 0.5f);
            using (var iris = Shapes.Linear(new SKPoint(0, y - eyeH), new SKPoint(0, y + eyeH), top, look.Eyes, Palette.Lighter(look.Eyes, 0.45f)))
                c.DrawOval(new SKRect(x - 17, y - eyeH + 3, x + 17, y + eyeH - 1), iris);
            using (var pupil = Shapes.Fill(Palette.Darker(look.Eyes, 0.7f)))
                c.DrawOval(new SKRect(x - 8, y - 10, x + 8, y + 10), pupil);
            using (var shine = Shapes.Fill(SKColors.White))
            {
                // The large highlight sits on the side nearer the nose and the small one
                // diagonally opposite, mirrored between the two eyes.
                c.DrawCircle(x - 7 * side, y - eyeH * 0.45f, 6.5f, shine);
                c.DrawCircle(x + 7 * side, y + eyeH * 0.45f, 3.2f, shine);
            }
            using var lash = Shapes.Stroke(Palette.Ink, 7);
            using var lid = new SKPath();
            float tilt = look.EyeShape == 1 ? 8 : 0;
            lid.MoveTo(x - 25, y - eyeH + 8 + (side < 0 ? tilt : -tilt) * 0);
            lid.QuadTo(x, y - eyeH - 8, x + 25, y - eyeH + 8);
            c.DrawPath(lid, lash);
            // Shape 2 is a half-closed eye. Skin colour covers the upper part and the curved lid
            // just drawn, from y = 230 to 255 at the full eye height, and a straight lid line
            // marks the new edge. It has to follow the white, iris and lash it hides.
            if (look.EyeShape == 2)
            {
                using var sleepy = Shapes.Fill(look.Skin);
                c.DrawRect(new SKRect(x - 23, y - eyeH - 4, x + 23, y - eyeH * 0.25f), sleepy);
                using var lidLine = Shapes.Stroke(Palette.Ink, 6);
                c.DrawLine(x - 24, y - eyeH * 0.25f, x + 24, y - eyeH * 0.25f, lidLine);
            }
            using var brow = Shapes.Stroke(Palette.Darker(look.Hair, 0.45f), 5);
            float by = y - eyeH - 20;
            float slant = look.Type is "Harrow" or "Velk" ? 6 : -2;
            // The sign flips with the side so the brows mirror each other. With a slant of 6 the
            // inner end lies 3 units above the brow line and the outer end 3 below; with -2 the
            // inner end is the lower one, by 2 units in all.
            c.DrawLine(x - 18, by - slant * (side < 0 ? -1 : 1) * 0.5f, x + 18, by + slant * (side < 0 ? -1 : 1) * 0.5f, brow);
        }
    }

    private static void Mouth(SKCanvas c, ServantLook look)
    {
        using var mouth = new SKPath();
        float y = 318;
        switch (look.Mouth)
        {
            case 0:
                mouth.MoveTo(Cx - 14, y); mouth.QuadTo(Cx, y + 12, Cx + 14, y);
                using (var line = Shapes.Stroke(Palette.Darker(look.Skin, 0.6f), 4.5f))
                    c.DrawPath(mouth, line);
                break;
            case 1:
                mouth.MoveTo(Cx - 16, y - 2); mouth.QuadTo(Cx, y + 22, Cx + 16, y - 2); mouth.Close();
                // Passes its own outline because the default would be derived from the red fill;
                // this way the lip line matches the skin-based line of the other mouths.
                Shape(c, mouth, SKColor.Parse("#C9505A"), Palette.Darker(look.Skin, 0.6f), 3.5f);
                break;
            // Any value other than 0 or 1 gives this mouth of two small arcs side by side.
            default:
                mouth.MoveTo(Cx - 16, y); mouth.QuadTo(Cx - 8, y + 9, Cx, y); mouth.QuadTo(Cx + 8, y + 9, Cx + 16, y);
                using (var line = Shapes.Stroke(Palette.Darker(look.Skin, 0.6f), 4.5f))
                    c.DrawPath(mouth, line);
                break;
        }
    }

    private static void Bangs(SKCanvas c, ServantLook look)
    {
        using var path = new SKPath();
        path.MoveTo(Cx - 124, 250);
        path.CubicTo(Cx - 140, 110, Cx + 140, 110, Cx + 124, 250);
        // The number of steps along the fringe, not of points: the loop below visits one more than
        // this.
        int teeth = look.Bangs switch { 0 => 7, 3 => 5, _ => 6 };
        float depth = look.Bangs == 3 ? 70 : 46;
        // Counts down because the curve over the crown ends on the right, so the jagged edge has
        // to run back from right to left to close without crossing itself.
        for (int i = teeth; i >= 0; i--)
        {
            // The cast matters: integer division would give 0 for each step but the last. t runs
            // from 0 at the left to 1 at the right, giving x from 82 to 318.
            float t = i / (float)teeth;
            float x = Cx - 118 + 236 * t;
            // Style 1 slopes, hanging 36 units lower at the left and none at the right. Style 2
            // hangs 20 lower in the middle and fades to 0 at both ends. Other styles are level.
            float sweep = look.Bangs == 1 ? (1 - t) * 36 : look.Bangs == 2 ? MathF.Abs(t - 0.5f) * -40 + 20 : 0;
            // Even steps are the hanging tips and odd steps the notches between them. With 6 steps
            // and no sweep, steps 0, 2, 4 and 6 reach y = 242 and the other three stop at 202.
            // Style 3's greater depth takes its tips down to 266.
            float y = 196 + sweep + (i % 2 == 0 ? depth : 6);
            path.LineTo(x, y);
        }
        path.Close();
        ShadedShape(c, path, look.Hair, 110, 260);
        using var shine = Shapes.Stroke(Palette.Lighter(look.Hair, 0.45f).WithAlpha(200), 8);
        using var arc = new SKPath();
        // Angles run clockwise from the right, so 200 to 260 degrees is an arc on the upper left
        // of the hair, where the shine belongs.
        arc.AddArc(new SKRect(Cx - 92, 128, Cx + 92, 230), 200, 60);
        c.DrawPath(arc, shine);
        // Side locks frame the face.
        foreach (int side in new[] { -1, 1 })
        {
            using var lockPath = new SKPath();
            float x = Cx + side * 112;
            lockPath.MoveTo(x, 200);
            lockPath.QuadTo(x + side * 14, 300, x - side * 8, 372);
            lockPath.QuadTo(x - side * 30, 300, x - side * 22, 220);
            lockPath.Close();
            ShadedShape(c, lockPath, look.Hair, 200, 372);
        }
    }

    private static void Headwear(SKCanvas c, ServantLook look)
    {
        var trim = look.Trim;
        // Special and Secret each replace the headwear of the servant's type and return early,
        // Special first. Below them a type with no case draws nothing.
        if (look.Special)
        {
            using var veil = new SKPath();
            // One closed band: the outer edge goes over the head and down to y = 470 on the right,
            // then the inner edge comes back over the brow, leaving the face open. The fill is
            // slightly see-through, so hair shows faintly beneath it.
            veil.MoveTo(Cx - 136, 196); veil.QuadTo(Cx, 60, Cx + 136, 196);
            veil.QuadTo(Cx + 170, 330, Cx + 150, 470); veil.LineTo(Cx + 120, 250);
            veil.QuadTo(Cx, 150, Cx - 120, 250); veil.LineTo(Cx - 150, 470); veil.QuadTo(Cx - 170, 330, Cx - 136, 196);
            Shape(c, veil, SKColor.Parse("#2B1A44").WithAlpha(230), Palette.Violet, 4);
            using var eye = Shapes.Fill(Palette.Violet);
            c.DrawPath(Shapes.Star(Cx, 128, 22, 8, 4), eye);
            return;
        }
        if (look.Secret)
        {
            using var crown = new SKPath();
            crown.MoveTo(Cx - 70, 128); crown.LineTo(Cx - 78, 70); crown.LineTo(Cx - 38, 100); crown.LineTo(Cx, 52);
            crown.LineTo(Cx + 38, 100); crown.LineTo(Cx + 78, 70); crown.LineTo(Cx + 70, 128); crown.Close();
            ShadedShape(c, crown, Palette.Gold, 52, 128);
            using var jewel = Shapes.Fill(Palette.Vermilion);
            c.DrawCircle(Cx, 108, 10, jewel);
            return;
        }
        var main = Palette.Darker(look.Primary, 0.1f);
        using var path = new SKPath();
        switch (look.Type)
        {
            case "Quill":
                // Brim first, then the cone over it, then the band over the cone's foot, so each
                // piece hides the lower edge of the last.
                path.MoveTo(Cx - 170, 150); path.QuadTo(Cx, 100, Cx + 170, 150); path.QuadTo(Cx, 180, Cx - 170, 150);
                Shape(c, path, main);
                using (var cone = new SKPath())
                {
                    cone.MoveTo(Cx - 90, 140); cone.QuadTo(Cx - 10, 40, Cx + 60, -10); cone.QuadTo(Cx + 30, 60, Cx + 90, 140); cone.Close();
                    ShadedShape(c, cone, main, -10, 140);
                }
                using (var band = Shapes.Stroke(trim, 10))
                    c.DrawLine(Cx - 86, 128, Cx + 86, 128, band);
                using (var star = Shapes.Fill(Palette.GoldLight))
                    c.DrawPath(Shapes.Star(Cx + 44, 84, 16, 6, 5), star);
                break;
            case "Sorrel":
                // The outer curve goes over the crown and the inner one returns above the
                // forehead, so the hood frames the face without covering it.
                path.MoveTo(Cx - 140, 300); path.CubicTo(Cx - 170, 120, Cx - 60, 70, Cx, 72);
                path.CubicTo(Cx + 60, 70, Cx + 170, 120, Cx + 140, 300);
                path.QuadTo(Cx + 120, 200, Cx, 160); path.QuadTo(Cx - 120, 200, Cx - 140, 300); path.Close();
                ShadedShape(c, path, Palette.Darker(look.Primary, 0.25f), 72, 300);
                break;
            case "Harrow":
                foreach (int side in new[] { -1, 1 })
                {
                    using var horn = new SKPath();
                    horn.MoveTo(Cx + side * 46, 128); horn.QuadTo(Cx + side * 70, 62, Cx + side * 122, 30);
                    horn.QuadTo(Cx + side * 104, 92, Cx + side * 92, 146); horn.Close();
                    ShadedShape(c, horn, SKColor.Parse("#EFE2C4"), 30, 146);
                }
                break;
            case "Lisk":
                using (var halo = Shapes.Stroke(Palette.GoldLight, 10))
                using (var glow = Shapes.Glow(Palette.GoldLight.WithAlpha(160), 10))
                {
                    // The soft glow goes under the halo line; swapping the two calls would blur
                    // over the gold ring.
                    c.DrawOval(new SKRect(Cx - 86, 54, Cx + 86, 92), glow);
                    c.DrawOval(new SKRect(Cx - 80, 58, Cx + 80, 88), halo);
                }
                break;
            case "Morrow":
                using (var moon = new SKPath())
                {
                    moon.AddCircle(Cx + 84, 128, 30);
                    moon.AddCircle(Cx + 98, 118, 26, SKPathDirection.CounterClockwise);
                    // Even-odd filling leaves the overlap of the two circles empty, which carves
                    // the crescent. The default rule would rest on the circles' directions
                    // instead.
                    moon.FillType = SKPathFillType.EvenOdd;
                    Shape(c, moon, SKColor.Parse("#F3F0D8"), Palette.Darker(trim, 0.2f), 3);
                }
                break;
            case "Velk":
                path.AddRoundRect(new SKRect(Cx - 112, 150, Cx + 112, 170), 8, 8);
                Shape(c, path, trim);
                using (var gem = Shapes.Fill(Palette.Vermilion))
                    c.DrawPath(Shapes.Star(Cx, 160, 18, 9, 4), gem);
                break;
            case "Orrim":
                path.MoveTo(Cx - 120, 150); path.QuadTo(Cx - 60, 60, Cx + 60, 80); path.QuadTo(Cx + 120, 110, Cx + 118, 150);
                path.QuadTo(Cx, 130, Cx - 120, 150); path.Close();
                ShadedShape(c, path, main, 60, 150);
                using (var feather = new SKPath())
                {
                    feather.MoveTo(Cx + 80, 100); feather.QuadTo(Cx + 170, 30, Cx + 190, -10); feather.QuadTo(Cx + 150, 60, Cx + 90, 110); feather.Close();
                    Shape(c, feather, Palette.Vermilion);
                }
                break;
            case "Tasse":
                path.AddRect(new SKRect(Cx - 116, 156, Cx + 116, 176));
                Shape(c, path, Palette.Parchment);
                using (var tails = new SKPath())
                {
                    tails.MoveTo(Cx + 110, 164); tails.LineTo(Cx + 176, 200); tails.LineTo(Cx + 160, 224); tails.LineTo(Cx + 106, 176); tails.Close();
                    Shape(c, tails, Palette.Parchment);
                }
                break;
            case "Brune":
                path.AddOval(new SKRect(Cx - 180, 120, Cx + 180, 170));
                ShadedShape(c, path, Palette.Darker(SKColor.Parse("#8A5A2B"), 0.1f), 120, 170);
                using (var crownPath = new SKPath())
                {
                    crownPath.MoveTo(Cx - 90, 146); crownPath.QuadTo(Cx - 90, 50, Cx, 56); crownPath.QuadTo(Cx + 90, 50, Cx + 90, 146); crownPath.Close();
                    ShadedShape(c, crownPath, SKColor.Parse("#8A5A2B"), 50, 146);
                }
                using (var band = Shapes.Stroke(trim, 10))
                    c.DrawLine(Cx - 88, 132, Cx + 88, 132, band);
                break;
            case "Pell":
                path.AddOval(new SKRect(Cx - 130, 70, Cx + 90, 160));
                ShadedShape(c, path, main, 70, 160);
                using (var pom = Shapes.Fill(Palette.Parchment))
                    c.DrawCircle(Cx - 10, 70, 18, pom);
                using (var flower = Shapes.Fill(SKColor.Parse("#FFD3E0")))
                    c.DrawPath(Shapes.Star(Cx + 84, 142, 20, 11, 5), flower);
                break;
        }
    }

    private static void Weapon(SKCanvas c, ServantLook look, bool front)
    {
        var hand = WeaponHand(look);
        var metal = look.Special ? SKColor.Parse("#7D5BB0") : SKColor.Parse("#DCE3EC");
        // The front flag picks the pass. The sword, daggers and lute appear only in front, the
        // spears and scythe only behind. The bow with its quiver and the staffs are split over
        // both passes. A type with no case for the current pass draws nothing.
        switch (look.Type)
        {
            case "Velk" when front:
                Sword(c, look, hand, metal);
                break;
            case "Orrim" when front:
                Bow(c);
                break;
            // Reached only in the behind pass, because the guarded case above takes the front one.
            // The order of these two cases matters.
            case "Orrim":
                Quiver(c);
                break;
            case "Tasse" or "Brune" when !front:
                Spear(c, look, hand, metal);
                break;
            case "Quill" or "Lisk" or "Morrow" when !front:
                StaffShaft(c, look, hand);
                break;
            case "Quill" or "Lisk" or "Morrow" when front:
                StaffHead(c, look, hand);
                break;
            case "Sorrel" when front:
                Daggers(c, hand, metal);
                break;
            case "Harrow" when !front:
                Scythe(c, hand, metal);
                break;
            case "Pell" when front:
                Lute(c);
                break;
        }
    }

    /// <summary>The sword (and for the second variant a shield), held in front.</summary>
    private static void Sword(SKCanvas c, ServantLook look, SKPoint hand, SKColor metal)
    {
        // Moves the origin to the fist, so the sword is described upright with the grip at zero
        // and turns about the hand.
        c.Save();
        c.Translate(hand.X, hand.Y);
        // Positive angles turn clockwise. In pose 0, 200 degrees points the blade down and
        // slightly left, putting its tip near (2, 766); the negative angles lean a raised blade to
        // the left.
        c.RotateDegrees(look.Pose == 1 ? -20 : look.Pose == 0 ? 200 : -35);
        using var blade = new SKPath();
        blade.MoveTo(-12, -26); blade.LineTo(-12, -230); blade.LineTo(0, -262); blade.LineTo(12, -230); blade.LineTo(12, -26); blade.Close();
        ShadedShape(c, blade, metal, -262, -26);
        using var guard = new SKPath();
        guard.AddRoundRect(new SKRect(-44, -32, 44, -16), 8, 8);
        Shape(c, guard, look.Trim);
        using var grip = new SKPath();
        grip.AddRect(new SKRect(-7, -18, 7, 30));
        Shape(c, grip, Wood);
        c.Restore();
        // Drawn after Restore, so the shield uses the figure's own coordinates and does not turn
        // with the sword.
        if (look.Variant == 1)
        {
            using var shield = new SKPath();
            shield.MoveTo(Cx + 80, 440); shield.LineTo(Cx + 170, 440); shield.LineTo(Cx + 170, 520);
            shield.QuadTo(Cx + 160, 580, Cx + 125, 600); shield.QuadTo(Cx + 90, 580, Cx + 80, 520); shield.Close();
            ShadedShape(c, shield, look.Primary, 440, 600);
            using var rim = Shapes.Stroke(look.Trim, 7);
            c.DrawPath(shield, rim);
            // Scales the emblem's small path up by 30 about the shield's middle. Translate must
            // come before Scale, or the offset would be multiplied by 30 as well.
            c.Save(); c.Translate(Cx + 125, 510); c.Scale(30);
            using (var sign = Shapes.Emblem("Velk"))
            using (var fill = Shapes.Fill(look.Trim))
                c.DrawPath(sign, fill);
            c.Restore();
        }
    }

    /// <summary>The bow, held in front.</summary>
    private static void Bow(SKCanvas c)
    {
        float x = Cx + 116, y = 500;
        using var bow = new SKPath();
        bow.MoveTo(x, y - 170); bow.QuadTo(x + 90, y, x, y + 170);
        // The bow is an open curve, so its outline is a wider stroke beneath the wood: 18 under 10
        // leaves 4 units on each side.
        using (var wood2 = Shapes.Stroke(OutlineOf(Wood), 18)) c.DrawPath(bow, wood2);
        using (var wood1 = Shapes.Stroke(Wood, 10)) c.DrawPath(bow, wood1);
        using var str = Shapes.Stroke(SKColor.Parse("#F4E9D2"), 3);
        c.DrawLine(x, y - 170, x, y + 170, str);
    }

    /// <summary>The quiver of arrows on the back.</summary>
    private static void Quiver(SKCanvas c)
    {
        using var quiver = new SKPath();
        quiver.AddRoundRect(new SKRect(Cx + 60, 330, Cx + 104, 470), 12, 12);
        Shape(c, quiver, Wood);
        using var arrows = Shapes.Stroke(Palette.Vermilion, 8);
        for (int i = 0; i < 3; i++)
            c.DrawLine(Cx + 70 + i * 12, 334, Cx + 76 + i * 14, 300, arrows);
    }

    /// <summary>The spear behind the figure, with a flag or ribbons.</summary>
    private static void Spear(SKCanvas c, ServantLook look, SKPoint hand, SKColor metal)
    {
        using var shaft = Shapes.Stroke(OutlineOf(Wood), 20);
        using var shaftFill = Shapes.Stroke(look.Type == "Tasse" ? Palette.Lighter(Wood, 0.2f) : Wood, 11);
        float x = hand.X;
        // The shaft stands upright at the hand's x, whatever the pose, so only its horizontal
        // place changes. The tip is painted afterwards and covers its upper end.
        c.DrawLine(x, 60, x, 790, shaft);
        c.DrawLine(x, 60, x, 790, shaftFill);
        using var tip = new SKPath();
        tip.MoveTo(x - 20, 78); tip.LineTo(x, 0); tip.LineTo(x + 20, 78); tip.Close();
        ShadedShape(c, tip, metal, 0, 78);
        // Weapon sends only Brune and Tasse here, so the else branch is Tasse's ribbons.
        if (look.Type == "Brune")
        {
            using var flag = new SKPath();
            flag.MoveTo(x + 6, 90); flag.LineTo(x + 120, 118); flag.LineTo(x + 6, 150); flag.Close();
            Shape(c, flag, look.Primary);
        }
        else
        {
            using var ribbon = Shapes.Stroke(look.Trim, 8);
            c.DrawLine(x, 96, x + 30, 140, ribbon);
            c.DrawLine(x, 96, x - 26, 146, ribbon);
        }
    }

    /// <summary>The staff's shaft behind the figure.</summary>
    private static void StaffShaft(SKCanvas c, ServantLook look, SKPoint hand)
    {
        float x = hand.X;
        using var shaft = Shapes.Stroke(OutlineOf(Wood), 18);
        using var shaftFill = Shapes.Stroke(look.Special ? Palette.Night : Wood, 10);
        // The top end at y = 110 is covered later by StaffHead, which is centred on the same x at
        // y = 96. The two methods run in different passes and must keep these positions in step.
        c.DrawLine(x, 110, x, 760, shaft);
        c.DrawLine(x, 110, x, 760, shaftFill);
    }

    /// <summary>The staff's glowing head in front: a moon, a bell or an orb.</summary>
    private static void StaffHead(SKCanvas c, ServantLook look, SKPoint hand)
    {
        float x = hand.X, y = 96;
        var orb = look.Type switch { "Quill" => Palette.Violet, "Lisk" => Palette.GoldLight, _ => SKColor.Parse("#A8E6F5") };
        // The glow goes first so that it spreads behind the head and not over it.
        using (var glow = Shapes.Glow(orb.WithAlpha(170), 18))
            c.DrawCircle(x, y, 42, glow);
        if (look.Type == "Morrow")
        {
            using var moon = new SKPath();
            moon.AddCircle(x, y, 34);
            moon.AddCircle(x + 16, y - 10, 30, SKPathDirection.CounterClockwise);
            // As with the moon in Headwear, even-odd filling leaves the circles' overlap clear.
            moon.FillType = SKPathFillType.EvenOdd;
            Shape(c, moon, orb);
        }
        else if (look.Type == "Lisk")
        {
            using var bell = new SKPath();
            bell.MoveTo(x - 30, y + 26); bell.QuadTo(x - 26, y - 34, x, y - 36); bell.QuadTo(x + 26, y - 34, x + 30, y + 26); bell.Close();
            ShadedShape(c, bell, look.Trim, y - 36, y + 26);
            using var clapper = Shapes.Fill(Palette.Darker(look.Trim, 0.4f));
            // Centred 4 units below the bell's rim and drawn after it, so the clapper hangs out at
            // the bottom.
            c.DrawCircle(x, y + 30, 8, clapper);
        }
        else
        {
            using var ball = new SKPath();
            ball.AddCircle(x, y, 28);
            // The gradient's centre is shifted up and left of the ball's, which puts the white
            // spot where light would strike it.
            using (var fill = Shapes.Radial(new SKPoint(x - 8, y - 10), 34, SKColors.White, orb, Palette.Darker(orb, 0.3f)))
                c.DrawPath(ball, fill);
            using var ring = Shapes.Stroke(look.Trim, 6);
            // Sweeps 160 degrees clockwise from just below the right side, which draws only the
            // lower front of the ring and makes it seem to wrap round the orb.
            c.DrawArc(new SKRect(x - 36, y - 12, x + 36, y + 38), 10, 160, false, ring);
        }
    }

    /// <summary>A dagger in each hand.</summary>
    private static void Daggers(SKCanvas c, SKPoint hand, SKColor metal)
    {
        foreach (var h in new[] { hand, new SKPoint(Cx + 110, 516) })
        {
            c.Save();
            c.Translate(h.X, h.Y);
            // The blade is drawn pointing up, then turned 150 degrees outwards, so each tip ends
            // about 55 units to the outside of its anchor and 95 below it.
            c.RotateDegrees(h.X < Cx ? -150 : 150);
            using var blade = new SKPath();
            blade.MoveTo(-8, -20); blade.LineTo(0, -110); blade.LineTo(8, -20); blade.Close();
            ShadedShape(c, blade, metal, -110, -20);
            c.Restore();
        }
    }

    /// <summary>The scythe behind the figure.</summary>
    private static void Scythe(SKCanvas c, SKPoint hand, SKColor metal)
    {
        using var shaft = Shapes.Stroke(OutlineOf(Wood), 22);
        using var shaftFill = Shapes.Stroke(Wood, 13);
        // The shaft leans, yet passes within 14 units of the hand in each pose: 13.6 to the right
        // of it at y = 520, and 5.7 to the left at y = 330. The hand's circle, of radius 19,
        // therefore covers it.
        c.DrawLine(hand.X + 40, 780, hand.X - 30, 90, shaft);
        c.DrawLine(hand.X + 40, 780, hand.X - 30, 90, shaftFill);
        using var head = new SKPath();
        // Chosen to lie on the leaning shaft: at y = 140 its centre is about 25 units left of the
        // hand, so the blade's root meets the wood.
        float x = hand.X - 26, y = 140;
        head.MoveTo(x, y - 40); head.QuadTo(x - 120, y - 80, x - 130, y + 10); head.QuadTo(x - 110, y + 70, x, y + 50); head.Close();
        ShadedShape(c, head, metal, y - 80, y + 70);
    }

    /// <summary>The lute, held across the body.</summary>
    private static void Lute(SKCanvas c)
    {
        c.Save();
        // Fixed to the body instead of the weapon hand, so the lute stays put whatever the pose.
        // The negative angle tips the neck to the left.
        c.Translate(Cx + 10, 470);
        c.RotateDegrees(-32);
        using var neck = new SKPath();
        // Reaches 20 units into the body, which is painted next and hides the joint.
        neck.AddRect(new SKRect(-8, -190, 8, -40));
        Shape(c, neck, Wood);
        using var body = new SKPath();
        body.AddOval(new SKRect(-62, -60, 62, 80));
        ShadedShape(c, body, SKColor.Parse("#D08B3E"), -60, 80);
        using var hole = Shapes.Fill(Palette.Darker(Wood, 0.5f));
        c.DrawCircle(0, 6, 18, hole);
        using var strings = Shapes.Stroke(Palette.Parchment, 2);
        // The strings come last so that they run over the neck, the body and the sound hole.
        c.DrawLine(-4, -190, -4, 60, strings);
        c.DrawLine(4, -190, 4, 60, strings);
        c.Restore();
    }
}
