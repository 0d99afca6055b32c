namespace Tavlo.Game;

/// <summary>A page view whose page index starts again from 0 whenever any popup is shown (the tutorial view).</summary>
public interface ITutorialPageView
{
    void resetCurrentIndex();
}
