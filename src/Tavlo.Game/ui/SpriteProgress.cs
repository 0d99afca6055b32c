using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>A bar that grows from its pivot: the content's x scale is the clamped percentage. No scene of the game places it: the game's bars are <see cref="ImageProgress"/>.</summary>
public class SpriteProgress : Behaviour
{
    public GameObject? mContentProgress;
    public float mPercent;

    public void SetValue(float percent)
    {
        mPercent = Math.Clamp(percent, 0, 1);
        if (mContentProgress is not null)
            mContentProgress.Transform.LocalScale = new Vector3(mPercent, 1, 1);
    }
}
