using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>
/// An object whose material takes the map's palette as its "_near" colour: palette 1 shows
/// <see cref="color2"/>, 2 <see cref="color1"/>, 3 <see cref="color3"/>; a change fades over
/// <see cref="fadeTime"/> seconds.
/// </summary>
// The scene set-up's own name for it.
#pragma warning disable CS8981
public class colorchange : Behaviour
#pragma warning restore CS8981
{
    public const string TINT_PROPERTY = "_near";

    public float fadeTime = 15;
    public Color color1 = new(238 / 255f, 247 / 255f, 22 / 255f, 1);
    public Color color2 = new(1 / 255f, 1 / 255f, 1 / 255f, 1);
    public Color color3 = new(1 / 255f, 1 / 255f, 1 / 255f, 1);
    public int colSwitch = 4;
    public Color colorLerp = new(0, 0, 0, 0);
    public Color colorFrom;
    public float RemainTime;
    public float fader;
    /// <summary>The tinted renderer; this object's when unset.</summary>
    public Renderer? m_Renderer;

    public Color paletteColor(int index) => index switch
    {
        2 => color1,
        3 => color3,
        _ => color2,
    };

    public void switchToColor(int index, bool forceChange)
    {
        if (index != colSwitch)
        {
            colSwitch = index;
            if (colorLerp == new Color(0, 0, 0, 0))
                colorLerp = index switch { 1 => color3, 2 => color1, _ => color2 };
            colorFrom = colorLerp;
            RemainTime = fadeTime;
        }
        if (forceChange)
            RemainTime = 0;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKey(Key.F1) || input.GetKey(Key.Keypad1))
            switchToColor(1, false);
        else if (input.GetKey(Key.F2) || input.GetKey(Key.Keypad2))
            switchToColor(2, false);
        else if (input.GetKey(Key.F3) || input.GetKey(Key.Keypad3))
            switchToColor(3, false);
        if (RemainTime < 0)
            return;
        RemainTime -= Engine.Time.DeltaTime;
        fader = fadeTime > 0 ? Math.Clamp(RemainTime / fadeTime, 0, 1) : 0;
        var target = paletteColor(colSwitch);
        colorLerp = Color.Lerp(target, colorFrom, fader);
        material()?.SetColor(TINT_PROPERTY, colorLerp);
    }

    private Material? material()
    {
        m_Renderer ??= GetComponent<Renderer>();
        return m_Renderer switch
        {
            MeshRenderer mesh => mesh.Material,
            ParticleSystem particles => particles.Material,
            _ => null,
        };
    }
}
