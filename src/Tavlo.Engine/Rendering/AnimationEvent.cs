namespace Tavlo.Engine.Rendering;

/// <summary>A key frame at <see cref="Time"/> seconds of a clip that calls <see cref="FunctionName"/> on the animated object's handlers.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
