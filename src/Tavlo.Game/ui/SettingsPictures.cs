using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game;

/// <summary>
/// The settings' own pictures, drawn here as the focus ring's is: the gear that opens them (gold on
/// a night disc with a gold rim), the round bar of a slider's track and fill, and its knob.
/// </summary>
internal static class SettingsPictures
{
    private const int GEAR_SIZE = 128;
    private const int GEAR_TEETH = 8;
    public const int BAR_HEIGHT = 28;
    private const int KNOB_SIZE = 72;

    public static Sprite gear()
    {
        var bitmap = new Bitmap(GEAR_SIZE, GEAR_SIZE);
        float half = GEAR_SIZE / 2f;
        for (int y = 0; y < GEAR_SIZE; y++)
        {
            for (int x = 0; x < GEAR_SIZE; x++)
            {
                var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
                float d = p.Length();
                float disc = cover(half - 2 - d);
                float rim = cover(half - 2 - d) * cover(d - (half - 8));
                // Teeth with soft flanks: the radius rises where the cosine of eight turns is high.
                float angle = MathF.Atan2(p.Y, p.X);
                float tooth = Math.Clamp((MathF.Cos(GEAR_TEETH * angle) + 0.1f) / 0.5f, 0, 1);
                float radius = 30 + 11 * tooth;
                float gearCover = cover(radius - d) * cover(d - 12);
                var colour = Color.Lerp(UISprites.NIGHT.WithAlpha(0.88f), UISprites.GOLD, MathF.Max(rim, gearCover));
                bitmap.SetPixel(x, y, colour.WithAlpha(colour.A * disc));
            }
        }
        return new Sprite(new Texture(bitmap, "settings_gear"), name: "settings_gear");
    }

    /// <summary>A white bar with round ends, sliced so it stretches across; tinted by its image.</summary>
    public static Sprite bar()
    {
        float half = BAR_HEIGHT / 2f;
        var bitmap = round(BAR_HEIGHT, d => Color.White.WithAlpha(cover(half - d)));
        return new Sprite(new Texture(bitmap, "settings_bar"), border: new Vector4(half), name: "settings_bar");
    }

    /// <summary>The slider's knob: parchment with a gold ring.</summary>
    public static Sprite knob()
    {
        float half = KNOB_SIZE / 2f;
        var bitmap = round(KNOB_SIZE, d => Color.Lerp(UISprites.PARCHMENT, UISprites.GOLD, cover(d - (half - 9))).WithAlpha(cover(half - 1 - d)));
        return new Sprite(new Texture(bitmap, "settings_knob"), name: "settings_knob");
    }

    /// <summary>A square picture whose every pixel's colour depends on its distance from the centre.</summary>
    private static Bitmap round(int size, Func<float, Color> colourAt)
    {
        var bitmap = new Bitmap(size, size);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                bitmap.SetPixel(x, y, colourAt(new Vector2(x + 0.5f - half, y + 0.5f - half).Length()));
        }
        return bitmap;
    }

    // How much of a pixel lies inside an edge this far away (positive: inside).
    private static float cover(float inside) => Math.Clamp(inside + 0.5f, 0, 1);
}
