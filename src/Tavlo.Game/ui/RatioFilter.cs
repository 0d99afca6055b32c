using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>Scales its rectangle uniformly to fit inside (<see cref="ScaleType.FIT"/>) or cover (<see cref="ScaleType.FILL"/>) its parent's, every frame.</summary>
public class RatioFilter : Behaviour
{
    public ScaleType mScaleType = ScaleType.FILL;
    public RectTransform? mRectTransform;
    public RectTransform? mRectTransformParent;

    protected override void Awake()
    {
        mRectTransform ??= Transform as RectTransform;
        mRectTransformParent ??= Transform.Parent as RectTransform;
    }

    protected override void Update() => applyRatio();

    /// <summary>The uniform scale for the current sizes; 0 when a size is empty.</summary>
    public float ratio()
    {
        if (mRectTransform is null || mRectTransformParent is null)
            return 0;
        var parent = mRectTransformParent.Size;
        var own = mRectTransform.Size;
        if (isQuarterTurned(mRectTransform.LocalEulerAngles.Z))
            own = new Vector2(own.Y, own.X);
        if (own.X <= 0 || own.Y <= 0)
            return 0;
        float w = parent.X / own.X, h = parent.Y / own.Y;
        return mScaleType == ScaleType.FIT ? Math.Min(w, h) : Math.Max(w, h);
    }

    public void applyRatio()
    {
        float scale = ratio();
        if (scale > 0 && mRectTransform is not null)
            mRectTransform.LocalScale = new Vector3(scale);
    }

    /// <summary>Turned by about 90° or 270° (the sides swap); 0° and 180° keep them.</summary>
    private static bool isQuarterTurned(float degrees)
    {
        float turns = MathF.Round(degrees / 90);
        return ((int)turns & 1) == 1;
    }
}
