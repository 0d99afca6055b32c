namespace Tavlo.Engine.Rendering;

/// <summary>What a camera clears before it draws. There is no sky box: the sky is the background colour.</summary>
public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
