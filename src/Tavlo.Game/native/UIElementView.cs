using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>Scales its layout element's preferred size (where one is set) by the screen's density when created. No scene of the game places it.</summary>
public class UIElementView : Behaviour
{
    protected override void Awake()
    {
        var element = GetComponent<LayoutElement>();
        if (element is null)
            return;
        float density = BaseUtils.getDeviceDensity();
        if (element.PreferredHeight > 0)
            element.PreferredHeight *= density;
        if (element.PreferredWidth > 0)
            element.PreferredWidth *= density;
    }
}
