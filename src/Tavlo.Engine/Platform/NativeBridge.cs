using System.Collections.Concurrent;
using System.Reflection;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Platform;

/// <summary>
/// The engine's side of the device's native plug-ins: the plug-in classes the platform offers, by
/// class name, and the text messages the plug-ins send back to a scene object by its name. Messages
/// may be sent from any thread; they reach their object at the start of a later frame, on the
/// engine's thread, through the public method of that name taking one string.
/// </summary>
public sealed class NativeBridge : IFrameSystem
{
    private readonly ConcurrentDictionary<string, Func<INativeObject>> _classes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string ObjectName, string Method, string Message)> _messages = new();

    public FramePhase Phase => FramePhase.BeginFrame;

    public int Order => 0;

    /// <summary>The engine's bridge, added on first request.</summary>
    public static NativeBridge Of(GameEngine engine)
    {
        var bridge = engine.GetSystem<NativeBridge>();
        if (bridge is null)
        {
            bridge = new NativeBridge();
            engine.AddSystem(bridge);
        }
        return bridge;
    }

    /// <summary>Offers the plug-in class <paramref name="className"/>; a second registration replaces the first.</summary>
    public void Register(string className, Func<INativeObject> create) => _classes[className] = create;

    /// <summary>A new object of <paramref name="className"/>, or null when the platform has no such class.</summary>
    public INativeObject? CreateObject(string className) => _classes.TryGetValue(className, out var create) ? create() : null;

    /// <summary>Queues <paramref name="message"/> for the method <paramref name="method"/> of the scene object named <paramref name="objectName"/>.</summary>
    public void SendMessage(string objectName, string method, string message) => _messages.Enqueue((objectName, method, message));

    public void Run(GameEngine engine)
    {
        // Only what was queued before this frame: a receiver that answers at once waits a frame.
        for (int n = _messages.Count; n > 0 && _messages.TryDequeue(out var m); n--)
            Deliver(engine, m.ObjectName, m.Method, m.Message);
    }

    private static void Deliver(GameEngine engine, string objectName, string method, string message)
    {
        var target = engine.Scenes.Find(objectName);
        if (target is null)
        {
            engine.Log.Warning($"Native message for {objectName}.{method}: no object of that name");
            return;
        }
        foreach (var component in target.Components.ToArray())
        {
            if (component is not Behaviour behaviour || behaviour.IsDestroyed)
                continue;
            var handler = HandlerOf(behaviour, method);
            if (handler is null)
                continue;
            try
            {
                handler.Invoke(behaviour, [message]);
            }
            catch (TargetInvocationException ex)
            {
                engine.Log.Error($"Native message {objectName}.{method} failed", ex.InnerException ?? ex);
            }
            return;
        }
        engine.Log.Warning($"Native message for {objectName}.{method}: the object has no such method");
    }

    // Behaviour keeps its public methods in a trimmed program; its static type here is what says so.
    private static MethodInfo? HandlerOf(Behaviour behaviour, string method)
        => behaviour.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
}
