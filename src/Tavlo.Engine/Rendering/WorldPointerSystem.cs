using Tavlo.Engine.Hosting;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// Taps on 3D objects: each new press is cast as a ray through the topmost shown screen camera
/// whose viewport holds it, and the nearest <see cref="RayCollider"/> that camera sees is told,
/// through the first object up its tree with an <see cref="IWorldPressHandler"/>. Runs right after
/// the interface's event system, so handlers can ask whether the press lay over the interface.
/// </summary>
public sealed class WorldPointerSystem : IFrameSystem
{
    private readonly List<RayCollider> _colliders = [];
    private readonly List<IWorldPressHandler> _handlers = [];

    public FramePhase Phase => FramePhase.BeginFrame;

    public int Order => EventSystem.RunOrder + 10;

    /// <summary>The engine's world pointer system, added on first request.</summary>
    public static WorldPointerSystem Of(GameEngine engine)
    {
        var system = engine.GetSystem<WorldPointerSystem>();
        if (system is null)
        {
            system = new WorldPointerSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    /// <summary>The nearest shown collider on <paramref name="ray"/> in the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, int layerMask = -1, float maxDistance = float.MaxValue)
    {
        hit = default;
        bool found = false;
        foreach (var collider in _colliders)
        {
            int layer = collider.GameObject.Layer;
            if (!collider.IsActiveAndEnabled || (layerMask & (1 << layer)) == 0 || !collider.Raycast(ray, out float distance) || distance > maxDistance)
                continue;
            if (!found || distance < hit.Distance)
            {
                hit = new RaycastHit(collider, distance, ray.GetPoint(distance));
                found = true;
            }
        }
        return found;
    }

    /// <summary>The collider under a screen point (reference pixels), through the topmost screen camera whose viewport holds it.</summary>
    public bool RaycastScreen(GameEngine engine, System.Numerics.Vector2 point, out RaycastHit hit)
    {
        hit = default;
        var cameras = SceneRenderer.Of(engine).OrderedCameras;
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is not null || !camera.PixelRect.Contains(point))
                continue;
            return Raycast(camera.ScreenPointToRay(point), out hit, camera.CullingMask, camera.FarClipPlane);
        }
        return false;
    }

    public void Run(GameEngine engine)
    {
        if (_colliders.Count == 0)
            return;
        foreach (var touch in engine.Input.Touches)
        {
            if (touch.Phase != TouchPhase.Began || !RaycastScreen(engine, touch.Position, out var hit))
                continue;
            for (var t = hit.Collider.Transform; t is not null; t = t.Parent)
            {
                _handlers.Clear();
                _handlers.AddRange(t.GameObject.GetComponents<IWorldPressHandler>());
                if (_handlers.Count == 0)
                    continue;
                foreach (var handler in _handlers)
                    handler.OnWorldPress(touch.FingerId, hit);
                break;
            }
        }
    }

    internal void Register(RayCollider collider)
    {
        if (!_colliders.Contains(collider))
            _colliders.Add(collider);
    }

    internal void Unregister(RayCollider collider) => _colliders.Remove(collider);
}
