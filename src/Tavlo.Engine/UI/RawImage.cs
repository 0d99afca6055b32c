using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.UI;

/// <summary>A whole texture (a camera frame, a movie, a render target) drawn in the rectangle; <see cref="UvRect"/> in 0–1 texture space, (0,0) top-left.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public RectF UvRect { get; set; } = RectF.Unit;

    protected internal override void Populate(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        if (!rect.IsEmpty)
            mesh.AddRect(Texture, rect, UvRect, DrawColor);
    }
}
