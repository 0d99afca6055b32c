using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

public static class UIUtils
{
    /// <summary>
    /// The rectangle in screen pixels, origin at the top-left and y growing downwards, from its
    /// top-left and bottom-right world corners. Both canvas modes draw in screen space, so the root
    /// surface above <paramref name="canvas"/> converts them.
    /// </summary>
    public static RectF getRectPixel(RectTransform rectTransform, Canvas? canvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var surface = (canvas ?? rectTransform.GameObject.GetComponentInParent<Canvas>())?.RootCanvas;
        float height = GameRuntime.RunningEngine.Graphics.ReferenceSize.Y;
        var topLeft = toScreenYUp(corners[1], surface, height);
        var bottomRight = toScreenYUp(corners[3], surface, height);
        var flippedTopLeft = new Vector2(topLeft.X, height - topLeft.Y);
        var flippedBottomRight = new Vector2(bottomRight.X, height - bottomRight.Y);
        var size = flippedBottomRight - flippedTopLeft;
        return new RectF(flippedTopLeft.X, flippedTopLeft.Y, size.X, size.Y);
    }

    /// <summary>
    /// Whether a tap at the middle of <paramref name="control"/> would press it now: it is
    /// interactable and no panel, veil or popup lies over it. Keys that stand for a button ask this.
    /// </summary>
    public static bool isPressableByTap(Selectable control)
    {
        if (!control.IsInteractable() || control.Transform is not RectTransform rect)
            return false;
        var top = control.Engine.UI.RaycastTop(rect.ScreenRect.Center);
        for (var t = top?.Transform; t is not null; t = t.Parent)
        {
            if (t == control.Transform)
                return true;
        }
        return false;
    }

    /// <summary>The first root drawing surface at or above <paramref name="obj"/>; none when it is not on one.</summary>
    public static Canvas? getRootCanvas(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
                return canvas;
        }
        return null;
    }

    /// <summary>A world point as a screen point with y up (the lower-left origin the flip starts from).</summary>
    private static Vector2 toScreenYUp(Vector3 world, Canvas? surface, float height)
    {
        if (surface is null)
            return new Vector2(world.X, world.Y);
        var screen = surface.WorldToScreen(world);
        return new Vector2(screen.X, height - screen.Y);
    }
}
