namespace Tavlo.Engine.Rendering;

/// <summary>A component that hears the key-frame events of the <see cref="Animator"/> on its object.</summary>
public interface IAnimationEventHandler
{
    void OnAnimationEvent(string functionName);
}
