using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>The animated part of a hit number: at the last frame of its animation <see cref="endAnimation"/> removes the whole popup (its parent).</summary>
public class Number : Behaviour, IAnimationEventHandler
{
    /// <summary>Last frame of the animation: the popup goes.</summary>
    public void endAnimation() => (Transform.Parent?.GameObject ?? GameObject).Destroy();

    public void OnAnimationEvent(string functionName)
    {
        if (functionName == nameof(endAnimation))
            endAnimation();
    }
}
