using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>A bar drawn as a picture filled to a fraction: the download bar and the level progress of other screens.</summary>
public class ImageProgress : Behaviour
{
    public Image? mContentProgress;
    public float mPercent;

    public void setValue(float percent)
    {
        mPercent = Math.Clamp(percent, 0f, 1f);
        if (mContentProgress is not null)
            mContentProgress.FillAmount = mPercent;
    }

    public float getValue() => mPercent;
}
