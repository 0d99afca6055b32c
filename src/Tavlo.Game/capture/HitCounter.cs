using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// Counts the stones that touched the servant against a threshold drawn when the scene starts
/// (20, 30 or 40) and fires the capture once when the count reaches it. Hits after the capture
/// still count but change neither the display nor the state.
/// </summary>
public class HitCounter : Behaviour
{
    public const int HIT_THRESHOLD1 = 20;
    public const int HIT_THRESHOLD2 = 30;
    public const int HIT_THRESHOLD3 = 40;

    public int HitThreshold = HIT_THRESHOLD1;
    public int Count;
    public bool flg;
    /// <summary>The capture; its listener is the capture character's <c>OnGet</c>.</summary>
    public UiEvent OnGet = new();
    public CountIndicator? indicator;

    protected override void Start()
    {
        HitThreshold = Engine.Random.Range(0, 3) switch
        {
            0 => HIT_THRESHOLD1,
            1 => HIT_THRESHOLD2,
            _ => HIT_THRESHOLD3,
        };
        indicator?.OnCountChanged(Count, HitThreshold);
    }

    public void OnHit()
    {
        Count += 1;
        if (flg)
            return;
        if (Count >= HitThreshold)
        {
            flg = true;
            OnGet.Invoke();
        }
        indicator?.OnCountChanged(Count, HitThreshold);
    }

    public int getCount() => Count;
}
