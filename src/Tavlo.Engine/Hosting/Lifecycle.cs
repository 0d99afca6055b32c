/*
 * Drives components from attachment to destruction, switching hooks on and off through state flags
 * such as IsAwake, IsShown, IsStarted and IsDestroyed. Attaching a behaviour to an active object
 * runs Awake and OnEnable at once, while Start waits in a list for the next RunStarts.
 * GameEngine.Step calls RunStarts, RunUpdate, RunLateUpdate and CommitDestroys in that order, with
 * tasks and other systems between them. Destroy requests made during a frame only set a flag and
 * fill a queue, which CommitDestroys empties; DestroyNow skips the queue.
 */
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Hosting;

/// <summary>
/// Calls behaviour hooks at the right moments and keeps the deferred lists: behaviours waiting for
/// Start, objects and components waiting to be destroyed at the end of the frame. Every hook call is
/// guarded so that one failing behaviour never stops the others.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly Log _log;
    /// <summary>
    /// In attachment order. Destroyed entries stay, flagged, until CommitDestroys sweeps them, so
    /// the indices used by the update loops do not shift while hooks run.
    /// </summary>
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _unstarted = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];

    public Lifecycle(GameEngine engine, Log log)
    {
        _engine = engine;
        _log = log;
    }

    public int BehaviourCount => _behaviours.Count;

    public event Action<GameObject>? ObjectDestroyed;

    public void Attached(Component component)
    {
        Guard(component, nameof(Component.OnAttached), static c => c.OnAttached());
        if (component is not Behaviour b)
            return;
        // Registered before Show runs Awake, so behaviours that Awake attaches come later in both
        // lists.
        _behaviours.Add(b);
        _unstarted.Add(b);
        if (b.GameObject.ActiveInHierarchy)
            Show(b);
    }

    /// <summary>
    /// The caller passes the hierarchy state from before its change. Switching an object under an
    /// inactive parent leaves that state false on both sides, so no hook runs.
    /// </summary>
    public void ActiveStateMayHaveChanged(GameObject go, bool wasActive)
    {
        bool nowActive = go.ActiveInHierarchy;
        if (nowActive == wasActive)
            return;
        Propagate(go, nowActive, isRoot: true);
    }

    public void CallEnable(Behaviour b)
    {
        if (b.IsShown || b.IsDoomed)
            return;
        // Set before the hook, so a nested call from inside OnEnable returns early and a throwing
        // OnEnable is still paired with a later OnDisable.
        b.IsShown = true;
        Guard(b, nameof(Behaviour.OnEnable), static x => x.OnEnable());
    }

    public void CallDisable(Behaviour b)
    {
        if (!b.IsShown)
            return;
        b.IsShown = false;
        Guard(b, nameof(Behaviour.OnDisable), static x => x.OnDisable());
    }

    public void CallCollisionEnter(Behaviour b, Collision collision)
    {
        // Called for every contact that begins: no closure over the collision.
        try
        {
            b.OnCollisionEnter(collision);
        }
        catch (Exception ex)
        {
            LogHookFailure(b, nameof(Behaviour.OnCollisionEnter), ex);
        }
    }

    public void RequestDestroy(GameObject go)
    {
        if (go.DestroyRequested || go.IsDestroyed)
            return;
        // The flag keeps an object from being queued twice; until CommitDestroys it still exists
        // and its hooks can be found by others.
        go.DestroyRequested = true;
        _destroyQueue.Add(go);
    }

    public void RequestDestroy(Component component)
    {
        if (component is Transform)
        {
            RequestDestroy(component.GameObject);
            return;
        }
        if (component.DestroyRequested || component.IsDestroyed)
            return;
        component.DestroyRequested = true;
        _componentDestroyQueue.Add(component);
    }

    public void RunStarts()
    {
        if (_unstarted.Count == 0)
            return;
        // Start may create behaviours; they wait for the next frame's start phase.
        int count = _unstarted.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var b = _unstarted[i];
            if (b.IsDestroyed || b.IsStarted)
                continue;
            // Cannot start yet, so it stays queued in its old order and is tried again next frame;
            // once destroyed, the check above drops it.
            if (!b.IsActiveAndEnabled || b.IsDoomed)
            {
                _unstarted[kept++] = b;
                continue;
            }
            // Set before the call, so a Start that throws is not repeated and Update still runs
            // for this behaviour.
            b.IsStarted = true;
            Guard(b, nameof(Behaviour.Start), static x => x.Start());
        }
        // Closes the gap by moving entries added during the loop behind the kept ones. With [A
        // inactive, B ready, C destroyed] and B's Start attaching D, count is 3 and kept is 1; D
        // moves from index 3 to 1, kept becomes 2, and RemoveRange(2, 2) leaves [A, D].
        for (int i = count; i < _unstarted.Count; i++)
            _unstarted[kept++] = _unstarted[i];
        _unstarted.RemoveRange(kept, _unstarted.Count - kept);
    }

    public void RunUpdate()
    {
        // An index loop up to a fixed count tolerates hooks that attach behaviours, where a
        // foreach over the list would throw.
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsStarted && b.IsActiveAndEnabled && !b.IsDoomed)
            {
                try
                {
                    b.Update();
                }
                catch (Exception ex)
                {
                    LogHookFailure(b, nameof(Behaviour.Update), ex);
                }
            }
        }
    }

    public void RunLateUpdate()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            // Checked again because Update, tasks or tweens may have disabled or doomed the
            // behaviour since RunUpdate.
            if (b.IsStarted && b.IsActiveAndEnabled && !b.IsDoomed)
            {
                try
                {
                    b.LateUpdate();
                }
                catch (Exception ex)
                {
                    LogHookFailure(b, nameof(Behaviour.LateUpdate), ex);
                }
            }
        }
    }

    public void Broadcast(string hook, Action<Behaviour> call)
    {
        // Iterates over a copy because hooks may attach behaviours. Disabled or inactive
        // behaviours are called too, provided they were once awake.
        foreach (var b in _behaviours.ToArray())
        {
            if (b.IsAwake && !b.IsDestroyed)
                Guard(b, hook, call);
        }
    }

    /// <summary>End of frame: destroys what was asked for during the frame (and what their OnDestroy asked for).</summary>
    public void CommitDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // Components go before objects: one queued along with its own object is removed first
            // and so gets OnDestroy once. Copying and clearing lets hooks queue more for the next
            // pass.
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components)
                DestroyComponentNow(c);

            var objects = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in objects)
                DestroyNow(go);
        }
        _behaviours.RemoveAll(static b => b.IsDestroyed);
    }

    /// <summary>Destroys an object tree at once (scene unload, quit).</summary>
    public void DestroyNow(GameObject go)
    {
        // Reached when an ancestor queued in the same batch has already taken this object with it.
        if (go.IsDestroyed)
            return;
        var tree = new List<GameObject>();
        CollectTree(go, tree);

        // The whole tree gets OnDisable before any OnDestroy runs, so no OnDisable hook here meets
        // a partly destroyed tree.
        foreach (var node in tree)
        {
            if (node.ActiveInHierarchy)
            {
                foreach (var b in node.Components.OfType<Behaviour>())
                    CallDisable(b);
            }
        }
        foreach (var node in tree)
        {
            _engine.Tasks.StopAllOf(node);
            foreach (var b in node.Components.OfType<Behaviour>())
            {
                // A behaviour whose object was never active has not had Awake, so it gets no
                // OnDestroy either.
                if (b.IsAwake && !b.IsDestroyed)
                    Guard(b, nameof(Behaviour.OnDestroy), static x => x.OnDestroy());
            }
        }

        // Only the root is unlinked, and only after the hooks, so OnDestroy still sees the tree in
        // its place.
        if (go.Transform.Parent is { } parent)
            parent.DetachChild(go.Transform);
        else
            go.LeaveSceneRoots();

        foreach (var node in tree)
        {
            // Marked parent first, each node just before its event, so a listener told of a parent
            // finds its children not yet marked.
            node.IsDestroyed = true;
            foreach (var c in node.Components)
                c.IsDestroyed = true;
            RaiseDestroyed(node);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            CallDisable(b);
            _engine.Tasks.StopAll(b);
            if (b.IsAwake)
                Guard(b, nameof(Behaviour.OnDestroy), static x => x.OnDestroy());
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    private void Propagate(GameObject go, bool active, bool isRoot = false)
    {
        // Children that are inactive themselves stay hidden whatever their parent does; the object
        // that was switched off is the one place where an inactive object still has to be hidden.
        if ((!isRoot && !go.ActiveSelf) || go.IsDestroyed)
            return;
        foreach (var b in go.Components.OfType<Behaviour>().ToArray())
        {
            if (active)
                Show(b);
            else
            {
                CallDisable(b);
                // CallDisable stops no tasks and returns early for a disabled behaviour, so tasks
                // are stopped separately here.
                _engine.Tasks.StopAll(b);
            }
        }
        foreach (var child in go.Transform.Children.ToArray())
            Propagate(child.GameObject, active);
    }

    private void Show(Behaviour b)
    {
        // A hook earlier in this pass may have hidden or destroyed the object again.
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
            return;
        // Awake runs once, on first activation, even when the component itself is disabled; only
        // OnEnable depends on Enabled.
        if (!b.IsAwake)
        {
            b.IsAwake = true;
            Guard(b, nameof(Behaviour.Awake), static x => x.Awake());
        }
        // Checked again because Awake may have disabled the behaviour or deactivated its object.
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
            CallEnable(b);
    }

    private void RaiseDestroyed(GameObject go)
    {
        try
        {
            ObjectDestroyed?.Invoke(go);
        }
        catch (Exception ex)
        {
            _log.Error($"A destroy listener failed for {go.Path}", ex);
        }
    }

    private static void CollectTree(GameObject go, List<GameObject> tree)
    {
        tree.Add(go);
        foreach (var child in go.Transform.ChildList)
            CollectTree(child.GameObject, tree);
    }

    /// <summary>
    /// The component is passed as an argument so that callers can use static lambdas, which capture
    /// nothing. A failure is logged and not reported back, so the caller carries on as if the hook
    /// had succeeded.
    /// </summary>
    private void Guard<T>(T component, string hook, Action<T> call) where T : Component
    {
        try
        {
            call(component);
        }
        catch (Exception ex)
        {
            LogHookFailure(component, hook, ex);
        }
    }

    private void LogHookFailure(Component c, string hook, Exception ex)
        => _log.Error($"{c.GameObject.Path} [{c.GetType().Name}].{hook} failed", ex);
}
