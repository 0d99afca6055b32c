using System.Runtime;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Scenes;

/// <summary>
/// Scene builders by name, the active scene and the scene of objects that survive scene changes.
/// A requested load is applied at the start of the next frame: the old scene's objects are destroyed,
/// then the builder creates the new scene's objects (their Awake and OnEnable run as they are created).
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = [];

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        PersistentScene = new Scene(engine, PersistentSceneName, isPersistent: true);
        ActiveScene = new Scene(engine, "", isPersistent: false);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public event Action<Scene>? SceneLoaded;

    // The new scene's first frame is drawn (and the device lets go of the old pictures) before the collection.
    private const int FramesBeforeCollecting = 2;

    private int _collectInFrames;

    /// <summary>See <see cref="Hosting.EngineOptions.CollectOnSceneChange"/>.</summary>
    internal bool CollectOnSceneChange { get; init; }

    /// <summary>Raised after the collection that follows a scene change (with <see cref="CollectOnSceneChange"/>).</summary>
    public event Action<Scene>? Collected;

    /// <summary>Raised after the old scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Loads a scene in one step, at the start of the next frame. It replaces every load still
    /// pending, one-step or background: the last requested scene wins.
    /// </summary>
    public void Load(string name)
    {
        // An earlier one-step request would run its scene's start-up for nothing, and a background
        // load left pending would switch its scene in a few frames after this one.
        foreach (var op in _pending.ToArray())
        {
            _pending.Remove(op);
            if (op.IsImmediate)
                continue;
            op.Error = $"Load of scene '{op.SceneName}' replaced by a load of '{name}'";
            _engine.Log.Info(op.Error);
            op.Complete(_engine.Log);
        }
        _pending.Add(new SceneLoadOperation(name) { IsImmediate = true });
    }

    /// <summary>Loads a scene in the background; it is switched in on a later frame.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        _pending.Add(op);
        return op;
    }

    public void MarkPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root != go)
            _engine.Log.Warning($"Only root objects survive scene changes; keeping the root of {go.Path}");
        if (root.Scene == PersistentScene)
            return;
        root.LeaveSceneRoots();
        root.EnterSceneRoots(PersistentScene);
    }

    /// <summary>An active object by name, or by a "Root/Child" path, in the active or the persistent scene.</summary>
    public GameObject? Find(string nameOrPath)
    {
        foreach (var root in AllRoots())
        {
            if (!root.ActiveInHierarchy)
                continue;
            if (nameOrPath.Contains('/'))
            {
                int slash = nameOrPath.IndexOf('/');
                if (root.Name == nameOrPath[..slash] && root.Transform.Find(nameOrPath[(slash + 1)..]) is { } t && t.GameObject.ActiveInHierarchy)
                    return t.GameObject;
                continue;
            }
            var found = FindInTree(root, go => go.Name == nameOrPath);
            if (found is not null)
                return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    public List<GameObject> FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var root in AllRoots())
            CollectTree(root, go => go.ActiveInHierarchy && go.Tag == tag, result);
        return result;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // Scripts ask for these every frame: the roots are walked in place (collecting adds no roots).
        foreach (var scene in (ReadOnlySpan<Scene>)[ActiveScene, PersistentScene])
        {
            var roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++)
                roots[i].CollectInChildren(result, includeInactive);
        }
        return result;
    }

    /// <summary>The first of <see cref="FindObjectsOfType{T}"/>, found without collecting the rest.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in (ReadOnlySpan<Scene>)[ActiveScene, PersistentScene])
        {
            var roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i].GetComponentInChildren<T>(includeInactive) is { } found)
                    return found;
            }
        }
        return null;
    }

    internal IEnumerable<GameObject> AllRoots() => ActiveScene.RootObjects.Concat(PersistentScene.RootObjects).ToArray();

    /// <summary>Called at the start of each frame: advances background loads and applies a due one.</summary>
    internal void ApplyPending()
    {
        if (_collectInFrames > 0 && --_collectInFrames == 0)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Raise(Collected, ActiveScene, nameof(Collected));
        }
        SceneLoadOperation? due = null;
        foreach (var op in _pending.ToArray())
        {
            if (!_builders.ContainsKey(op.SceneName))
            {
                _pending.Remove(op);
                op.Error = $"Scene '{op.SceneName}' is not registered";
                _engine.Log.Error(op.Error);
                op.Complete(_engine.Log);
                continue;
            }
            op.FramesWaited++;
            op.Progress = 0.9f;
            if (due is null && (op.IsImmediate || (op.AllowSceneActivation && op.FramesWaited >= 2)))
                due = op;
        }
        if (due is null)
            return;
        _pending.Remove(due);
        Switch(due.SceneName);
        due.Complete(_engine.Log);
    }

    private void Switch(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray())
            _engine.Lifecycle.DestroyNow(root);
        old.IsLoaded = false;
        if (old.Name.Length > 0)
            Raise(SceneUnloaded, old, nameof(SceneUnloaded));
        if (_engine.IsFontsLoaded)
            _engine.Fonts.Atlas.TrimAtSceneChange();

        var scene = new Scene(_engine, name, isPersistent: false);
        ActiveScene = scene;
        try
        {
            _builders[name](scene);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"Building scene '{name}' failed", ex);
        }
        _engine.Log.Info($"Scene \"{name}\" loaded");
        if (CollectOnSceneChange)
        {
            // The old scene's pictures leave the device when the new scene's first frame is drawn without them.
            _engine.Graphics.ReleaseUndrawnAtNextFrame();
            _collectInFrames = FramesBeforeCollecting;
        }
        Raise(SceneLoaded, scene, nameof(SceneLoaded));
    }

    private void Raise(Action<Scene>? handlers, Scene scene, string what)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<Scene>>())
        {
            try
            {
                handler(scene);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"A {what} handler failed for scene '{scene.Name}'", ex);
            }
        }
    }

    private static GameObject? FindInTree(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.ActiveInHierarchy)
            return null;
        if (match(go))
            return go;
        foreach (var child in go.Transform.ChildList)
        {
            var found = FindInTree(child.GameObject, match);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectTree(GameObject go, Func<GameObject, bool> match, List<GameObject> result)
    {
        if (match(go))
            result.Add(go);
        foreach (var child in go.Transform.ChildList)
            CollectTree(child.GameObject, match, result);
    }
}
