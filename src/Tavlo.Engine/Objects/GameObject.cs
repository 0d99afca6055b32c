using Tavlo.Engine.Hosting;
using Tavlo.Engine.Scenes;

namespace Tavlo.Engine.Objects;

/// <summary>
/// A scene object: a name, a tag, an active flag, a <see cref="Transform"/> and components.
/// Created through <see cref="Scene.CreateObject"/> or <see cref="GameEngine.CreateObject"/>; destroyed at the end
/// of the frame by <see cref="Destroy"/>.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private Scene? _rootScene;

    internal GameObject(GameEngine engine, string name, Transform transform)
    {
        Engine = engine;
        Name = name;
        Transform = transform;
        transform.GameObject = this;
        _components.Add(transform);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>This object or a parent is to be destroyed at the end of the frame.</summary>
    internal bool IsDoomed => DestroyRequested || (Transform.Parent?.GameObject.IsDoomed ?? false);

    /// <summary>The scene whose tree holds this object (the persistent scene for objects that survive scene changes).</summary>
    public Scene? Scene => Transform.Root.GameObject._rootScene;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>"Root/Child/Grandchild", for log lines.</summary>
    public string Path => Transform.Parent is null ? Name : $"{Transform.Parent.GameObject.Path}/{Name}";

    /// <summary>The scene whose root list holds this object, or null when it has a parent or is gone.</summary>
    internal Scene? RootScene => _rootScene;

    internal int SceneRootIndex => _rootScene?.IndexOfRoot(this) ?? -1;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (ActiveSelf == active)
            return;
        bool wasActive = ActiveInHierarchy;
        ActiveSelf = active;
        Engine.Lifecycle.ActiveStateMayHaveChanged(this, wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already configured component (object initializers read well in scene builders).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform)
            throw new InvalidOperationException("An object has exactly one transform, given when it is created.");
        if (component.GameObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to {component.GameObject.Path}");
        component.GameObject = this;
        _components.Add(component);
        Engine.Lifecycle.Attached(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        CollectComponents(result);
        return result;
    }

    /// <summary>Adds this object's live components of type <typeparamref name="T"/> to <paramref name="result"/>.</summary>
    internal void CollectComponents<T>(List<T> result) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                result.Add(t);
        }
    }

    /// <summary>This object's component or the first one found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Engine.Lifecycle.RequestDestroy(this);

    /// <summary>Keeps this object (it must be a root) alive across scene changes.</summary>
    public void DontDestroyOnLoad() => Engine.Scenes.MarkPersistent(this);

    public override string ToString() => Path;

    internal void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                result.Add(t);
        }
        foreach (var child in Transform.ChildList)
            child.GameObject.CollectInChildren(result, includeInactive);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void EnterSceneRoots(Scene? scene)
    {
        // Added before the scene is recorded, so that a stale entry of this object is compacted away first.
        scene?.AddRoot(this);
        _rootScene = scene;
    }

    internal void LeaveSceneRoots()
    {
        _rootScene?.RemoveRoot(this);
        _rootScene = null;
    }

    internal void SetSceneRootIndex(int index) => _rootScene?.MoveRoot(this, index);
}
