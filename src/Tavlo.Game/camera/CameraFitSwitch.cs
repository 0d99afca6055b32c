using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// How the live camera picture meets the portrait screen: filling it (a landscape picture shows
/// its middle) or shown whole (bands above and below), never stretched. The player's choice is kept
/// in the preference store; the switch's button shows only over a live picture.
/// </summary>
public class CameraFitSwitch : Behaviour
{
    public const string KEY_CAMERA_WHOLE = "CAMERA_SHOW_WHOLE";
    public const string SHOW_WHOLE = "全体を表示";
    public const string FILL_SCREEN = "画面いっぱい";

    public RatioFilter? m_Filter;
    public GameObject? m_Button;
    public Text? m_Label;

    public bool isWhole() => Engine.Preferences.GetBool(KEY_CAMERA_WHOLE);

    public void toggle()
    {
        Engine.Preferences.SetBool(KEY_CAMERA_WHOLE, !isWhole());
        Engine.Preferences.Save();
        apply();
    }

    public void setShown(bool shown) => m_Button?.SetActive(shown);

    protected override void Start() => apply();

    private void apply()
    {
        bool whole = isWhole();
        if (m_Filter != null)
        {
            m_Filter.mScaleType = whole ? ScaleType.FIT : ScaleType.FILL;
            m_Filter.applyRatio();
        }
        // The button says what it does.
        if (m_Label != null)
            m_Label.Value = whole ? FILL_SCREEN : SHOW_WHOLE;
    }
}
