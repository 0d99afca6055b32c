using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tavlo.Engine.Tasks;

namespace Tavlo.Engine.Objects;

/// <summary>
/// A component with hooks. The engine calls them in this order:
/// <c>Awake</c> when the object first becomes active in the hierarchy (at once if it already is);
/// <c>OnEnable</c> whenever the behaviour becomes enabled and its object active in the hierarchy;
/// <c>Start</c> once, before its first <c>Update</c> (in the next update phase);
/// <c>Update</c> every frame, then <c>LateUpdate</c> after tasks and tweens;
/// <c>OnDisable</c> when hidden (disabled, object or a parent deactivated, or destroyed while shown);
/// <c>OnDestroy</c> at the end of the frame in which it or its object was destroyed (only if it was awake);
/// from the destroy request on it gets no further <c>OnEnable</c>, <c>Start</c>, <c>Update</c> or <c>LateUpdate</c>.
/// Disabling a behaviour stops its updates but not its tasks; deactivating or destroying its object stops both.
/// Application notifications (<c>OnApplicationPause</c>, <c>OnApplicationFocus</c>, <c>OnApplicationQuit</c>)
/// reach every awake behaviour. An exception in one hook is logged with the object's path and never
/// stops the other behaviours.
/// </summary>
// The platform's messages reach a behaviour's public methods by name (NativeBridge): a trimmed program keeps them.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsAwake && !IsDestroyed && GameObject.ActiveInHierarchy)
            {
                if (value)
                    Engine.Lifecycle.CallEnable(this);
                else
                    Engine.Lifecycle.CallDisable(this);
            }
        }
    }

    /// <summary>Enabled, awake and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAwake && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool IsAwake { get; set; }

    /// <summary>Asked to be destroyed (itself or its object or a parent) at the end of this frame: no more OnEnable, Start or updates.</summary>
    internal bool IsDoomed => DestroyRequested || GameObject.IsDoomed;

    internal bool IsStarted { get; set; }

    internal bool IsShown { get; set; }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>
    /// Starts a task owned by this behaviour. Its first step runs at once; it stops when its object is
    /// deactivated or destroyed.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine) => Engine.Tasks.Start(this, routine);

    public void StopTask(TaskHandle? task) => task?.Stop();

    public void StopAllTasks() => Engine.Tasks.StopAll(this);
}
