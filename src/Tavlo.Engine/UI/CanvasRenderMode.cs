namespace Tavlo.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen reference pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>
    /// Drawn in its world camera's pass, on the plane <see cref="Canvas.PlaneDistance"/> in front of
    /// it, beneath every overlay canvas (without a shown camera: drawn like an overlay, beneath them).
    /// </summary>
    ScreenSpaceCamera,
    /// <summary>A flat object in the world: drawn by every camera that sees its layer, pressed through <see cref="Canvas.WorldCamera"/>.</summary>
    WorldSpace,
}
