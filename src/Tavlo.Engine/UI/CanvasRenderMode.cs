namespace Tavlo.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen reference pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn in the camera's pass, beneath every overlay canvas.</summary>
    ScreenSpaceCamera,
}
