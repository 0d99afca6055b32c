using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>
/// Colours a marker's summoning circle: gold (0), silver (1), copper (2) or black (3), each a set of
/// four pictures: the circle itself, its sparks ("tubu"), its line ring and its inner circle.
/// </summary>
public class MC_ParticleColor : Behaviour
{
    public const string CIRCLE_TEXTURE_PROPERTY = "_texture";

    public Texture? MCGold, MCGold_tubu, MCGold_Line, MCGold_Circle;
    public Texture? MCSilver, MCSilver_tubu, MCSilver_Line, MCSilver_Circle;
    public Texture? MCCopper, MCCopper_tubu, MCCopper_Line, MCCopper_Circle;
    public Texture? MCBlack, MCBlack_tubu, MCBlack_Line, MCBlack_Circle;
    public GameObject? MagicCircle;
    public GameObject? circle;
    public GameObject? line;
    public GameObject? tubu;

    /// <summary>The colour shown last; −1 before the first switch.</summary>
    public int m_ColorIndex = -1;

    public void switchToColor(int indexColor)
    {
        (Texture? Main, Texture? Tubu, Texture? Line, Texture? Circle)? set = indexColor switch
        {
            0 => (MCGold, MCGold_tubu, MCGold_Line, MCGold_Circle),
            1 => (MCSilver, MCSilver_tubu, MCSilver_Line, MCSilver_Circle),
            2 => (MCCopper, MCCopper_tubu, MCCopper_Line, MCCopper_Circle),
            3 => (MCBlack, MCBlack_tubu, MCBlack_Line, MCBlack_Circle),
            _ => null,
        };
        if (set is not { } s)
            return;
        m_ColorIndex = indexColor;
        material(MagicCircle)?.SetTexture(CIRCLE_TEXTURE_PROPERTY, s.Main);
        if (material(circle) is { } c)
            c.MainTexture = s.Circle;
        if (material(line) is { } l)
            l.MainTexture = s.Line;
        if (material(tubu) is { } t)
            t.MainTexture = s.Tubu;
    }

    private static Material? material(GameObject? go)
        => go?.GetComponent<MeshRenderer>()?.Material ?? go?.GetComponent<ParticleSystem>()?.Material;
}
