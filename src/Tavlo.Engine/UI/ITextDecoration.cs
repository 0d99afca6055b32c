using Tavlo.Engine.Typography;

namespace Tavlo.Engine.UI;

/// <summary>Draws around a label's glyphs (an input field's selection beneath them, its caret above).</summary>
public interface ITextDecoration
{
    void DrawBeneath(UiMesh mesh, TextLayout layout, Graphics.RectF box);

    void DrawAbove(UiMesh mesh, TextLayout layout, Graphics.RectF box);
}
