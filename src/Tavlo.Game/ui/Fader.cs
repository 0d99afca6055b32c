using Tavlo.Engine.Objects;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>A picture that a control or an animation of its scene fades from transparent to opaque. No scene of the game places it.</summary>
public class Fader : Behaviour
{
    public const float WHITEOUT_DURATION = 0.3f;

    public void whiteout_start()
    {
        whiteout_update(0);
        Tween.KillAll(GameObject);
        Tween.Value(GameObject, 0, 1, WHITEOUT_DURATION, whiteout_update).WithEase(Ease.Linear);
    }

    public void whiteout_update(float p_Alpha)
    {
        if (GetComponent<Image>() is { } image)
            image.Color = image.Color.WithAlpha(p_Alpha);
    }
}
