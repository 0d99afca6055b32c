using Tavlo.Engine.Hosting;

namespace Tavlo.Engine.Objects;

/// <summary>A part attached to one <see cref="GameObject"/>. Plain components have no hooks; see <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public GameEngine Engine => GameObject.Engine;

    /// <summary>True once the component (or its object) has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>Called once when the component is attached, before any hook. For wiring that needs the object.</summary>
    protected internal virtual void OnAttached()
    {
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GameObject?.Path ?? "(detached)"} [{GetType().Name}]";
}
