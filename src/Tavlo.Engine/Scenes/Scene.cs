using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects. Built by the builder registered under its name.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private bool _rootsLeft;

    internal Scene(GameEngine engine, string name, bool isPersistent)
    {
        Engine = engine;
        Name = name;
        IsPersistent = isPersistent;
    }

    public GameEngine Engine { get; }

    public string Name { get; }

    /// <summary>The scene of objects that survive scene changes.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects
    {
        get
        {
            CompactRoots();
            return _roots;
        }
    }

    /// <summary>
    /// Creates an object in this scene (under <paramref name="parent"/> when given). Pass a derived
    /// transform (for example an interface rectangle) to give the object that kind of transform.
    /// </summary>
    public GameObject CreateObject(string name, Transform? parent = null, Transform? transform = null)
    {
        var go = new GameObject(Engine, name, transform ?? new Transform());
        if (parent is null)
            go.EnterSceneRoots(this);
        else
            go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    internal int IndexOfRoot(GameObject go)
    {
        CompactRoots();
        return _roots.IndexOf(go);
    }

    internal void AddRoot(GameObject go)
    {
        CompactRoots();
        _roots.Add(go);
    }

    // Roots leave in batches (a scene's worth destroyed in one frame), so the list is compacted
    // once when it is next read instead of shifted once per object that leaves.
    internal void RemoveRoot(GameObject go) => _rootsLeft = true;

    internal void MoveRoot(GameObject go, int index)
    {
        CompactRoots();
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    private void CompactRoots()
    {
        if (!_rootsLeft)
            return;
        _rootsLeft = false;
        _roots.RemoveAll(go => go.RootScene != this);
    }

    public override string ToString() => Name;
}
