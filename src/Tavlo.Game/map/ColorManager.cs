/*
 * Keeps one palette index for the tinted objects below its parent and pushes each change to them.
 * recalculate derives the index and the time left from the clock on enable, regained focus and
 * resume, while Update counts down in between. The cycle's start is static, so a map opened later
 * continues the same cycle.
 */
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// Moves the map's tint through three palettes, twenty minutes each, on a cycle that starts with the
/// first map of the process: the minutes past the cycle's start (hours ignored) pick the palette.
/// </summary>
public class ColorManager : Behaviour
{
    public const int PALETTE_COUNT = 3;
    public const float PALETTE_SECONDS = 1200;

    public int m_CurrentIndex = 1;
    public float m_RemainTimeToNextColor;
    public List<colorchange> m_ListColorChangeObj = [];
    public bool m_IsMapInitialized;

    public static bool s_FirstEntry = true;
    public static DateTime m_TimeBegin;

    static ColorManager() => GameRuntime.RegisterReset(() =>
    {
        s_FirstEntry = true;
        m_TimeBegin = default;
    });

    protected override void Awake()
        => m_ListColorChangeObj = (Transform.Parent ?? Transform).GameObject.GetComponentsInChildren<colorchange>(includeInactive: true);

    protected override void OnEnable() => recalculate();

    protected override void Start()
    {
        // OnEnable runs before Start, so the first recalculate still sees the flag and stamps the
        // cycle's start; later ones keep that stamp.
        s_FirstEntry = false;
        m_IsMapInitialized = true;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
            recalculate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            recalculate();
    }

    protected override void Update()
    {
        m_RemainTimeToNextColor -= Engine.Time.DeltaTime;
        if (m_RemainTimeToNextColor >= 0)
            return;
        // Adding instead of assigning carries the overshoot over: −0.02 becomes 1199.98, so late
        // frames do not accumulate.
        m_RemainTimeToNextColor += PALETTE_SECONDS;
        m_CurrentIndex = m_CurrentIndex >= PALETTE_COUNT ? 1 : m_CurrentIndex + 1;
        switchAll(false);
    }

    public void recalculate()
    {
        var now = Engine.Clock.Now;
        if (s_FirstEntry)
            m_TimeBegin = now;
        int minutes = (now - m_TimeBegin).Minutes;
        // With Minutes from 0 to 59 the index is 1 to 3: 47 minutes give 47 / 20 + 1 = 3 and 1200
        // − 7 × 60 = 780 seconds left.
        m_CurrentIndex = minutes / 20 + 1;
        m_RemainTimeToNextColor = PALETTE_SECONDS - minutes % 20 * 60;
        switchAll(!m_IsMapInitialized);
    }

    private void switchAll(bool force)
    {
        foreach (var tinted in m_ListColorChangeObj)
            tinted.switchToColor(m_CurrentIndex, force);
    }
}
