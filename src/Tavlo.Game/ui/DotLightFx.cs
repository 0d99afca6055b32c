using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>A pulsing light: scale and opacity swing between 0.5/3 and 1 over a 3-second cycle each way. No scene of the game places it.</summary>
public class DotLightFx : Behaviour
{
    public float mMaxTime = 3;
    public float mCurrentDirect = 1;
    public float mCurrentTime;
    public Image? mImage;

    protected override void Awake()
    {
        mImage ??= GetComponent<Image>();
        if (mImage is not null)
            mImage.Color = Color.White;
    }

    protected override void Update()
    {
        mCurrentTime += Engine.Time.DeltaTime * mCurrentDirect;
        if (mCurrentTime >= mMaxTime)
            mCurrentDirect = -1;
        else if (mCurrentTime <= 0.5f)
            mCurrentDirect = 1;
        float level = mCurrentTime / mMaxTime;
        Transform.LocalScale = new Vector3(level);
        if (mImage is not null)
            mImage.Color = mImage.Color.WithAlpha(level);
    }
}
