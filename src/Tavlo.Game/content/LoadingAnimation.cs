/*
 * Start launches one endless task that rewrites the label and then waits, so the caption keeps
 * cycling with no per-frame code.
 */
using System.Collections;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>The loading caption: "LOADING" followed by zero to three dots, one more every 0.7 seconds.</summary>
public class LoadingAnimation : Behaviour
{
    public const string CAPTION = "LOADING";
    public const float STEP_SECONDS = 0.7f;
    private const int MAX_DOTS = 3;

    public Text? mLbText;

    protected override void Start() => StartTask(animate());

    private IEnumerator animate()
    {
        // The remainder by MAX_DOTS + 1 = 4 makes dots run 0, 1, 2, 3 and then 0 again.
        for (int dots = 0; ; dots = (dots + 1) % (MAX_DOTS + 1))
        {
            if (mLbText is not null)
                mLbText.Value = CAPTION + new string('.', dots);
            yield return Wait.Seconds(STEP_SECONDS);
        }
    }
}
