using System.Collections;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Tasks;

namespace Tavlo.Game;

/// <summary>
/// The animated part of a hit number: at the last frame of its animation <see cref="endAnimation"/>
/// removes the whole popup (its parent), or hands it back to its <see cref="HitEffects"/> when it has one.
/// </summary>
public class Number : Behaviour, IAnimationEventHandler
{
    public HitEffects? m_Effects;

    /// <summary>Last frame of the animation: the popup goes.</summary>
    public void endAnimation()
    {
        if (m_Effects is null || m_Effects.IsDestroyed)
            (Transform.Parent?.GameObject ?? GameObject).Destroy();
        else
            StartTask(release(m_Effects));
    }

    public void OnAnimationEvent(string functionName)
    {
        if (functionName == nameof(endAnimation))
            endAnimation();
    }

    // Drawn in this last frame, as a destroyed popup is, then hidden.
    private IEnumerator release(HitEffects effects)
    {
        yield return Wait.EndOfFrame;
        effects.release(this);
    }
}
