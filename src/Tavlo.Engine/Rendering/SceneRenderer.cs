using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// The cameras and renderers of one engine. When the interface builds the frame's draw list, it
/// asks this for one 3D pass per shown camera (targets first, then by depth), with the renderers
/// the camera sees, world-space canvases and the camera's own camera-space canvases; the overlay
/// interface follows.
/// </summary>
public sealed class SceneRenderer : IFrameSystem
{
    public const string CameraPassName = "camera";

    private readonly List<Camera> _cameras = [];
    /// <summary>
    /// Handed out by OrderedCameras itself, not as a copy: the next read refills it, which changes
    /// a result still held and breaks a loop still running over it.
    /// </summary>
    private readonly List<Camera> _ordered = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Entry> _opaque = [];
    private readonly List<Entry> _transparent = [];
    private readonly List<MeshDraw> _pieces = [];
    /// <summary>
    /// Incremented before use, so the first number given is 1 and a Sequence of 0 means not yet
    /// registered.
    /// </summary>
    private long _sequence;

    public FramePhase Phase => FramePhase.Draw;

    /// <summary>Before the interface system, which builds and presents the frame.</summary>
    public int Order => -1;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Shown cameras in drawing order.</summary>
    public IReadOnlyList<Camera> OrderedCameras
    {
        get
        {
            _ordered.Clear();
            foreach (var c in _cameras)
            {
                if (c.IsActiveAndEnabled)
                    _ordered.Add(c);
            }
            _ordered.Sort(static (a, b) =>
            {
                // False compares below true, so cameras with a target texture come first and their
                // textures are filled before any screen camera draws.
                int target = (a.TargetTexture is null).CompareTo(b.TargetTexture is null);
                if (target != 0)
                    return target;
                // Lower depths draw first and higher ones on top; WorldPointerSystem relies on
                // this when it searches from the end. List.Sort is not stable, so Sequence keeps
                // equal depths in a fixed order.
                int depth = a.Depth.CompareTo(b.Depth);
                return depth != 0 ? depth : a.Sequence.CompareTo(b.Sequence);
            });
            return _ordered;
        }
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? found = null;
            foreach (var c in _cameras)
            {
                // The lowest Sequence wins rather than the list position, because a camera that is
                // removed and registered again moves to the end but keeps its number.
                if (c.IsActiveAndEnabled && c.GameObject.CompareTag(Camera.MainCameraTag) && (found is null || c.Sequence < found.Sequence))
                    found = c;
            }
            return found;
        }
    }

    /// <summary>The engine's scene renderer, added on first request.</summary>
    public static SceneRenderer Of(GameEngine engine)
    {
        var renderer = engine.GetSystem<SceneRenderer>();
        if (renderer is null)
        {
            renderer = new SceneRenderer();
            engine.AddSystem(renderer);
        }
        return renderer;
    }

    /// <summary>Nothing to do on its own: the interface system's build calls <see cref="AddPasses"/> when it fills the frame.</summary>
    public void Run(GameEngine engine)
    {
    }

    /// <summary>Whether <paramref name="canvas"/> is drawn in a camera pass rather than in the overlay pass.</summary>
    public static bool DrawsInCameraPass(Canvas canvas)
        => canvas.RenderMode == CanvasRenderMode.WorldSpace
            || (canvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera && canvas.WorldCamera is { IsActiveAndEnabled: true });

    /// <summary>Adds a pass for every shown camera to <paramref name="list"/>.</summary>
    public void AddPasses(DrawList list, IReadOnlyList<Canvas> canvases, CanvasRenderSystem? interfaceSystem)
    {
        var cameras = OrderedCameras;
        for (int i = 0; i < cameras.Count; i++)
            AddPass(cameras[i], list, (canvases, interfaceSystem));
    }

    internal void AddPass(Camera camera, DrawList list, (IReadOnlyList<Canvas> Canvases, CanvasRenderSystem? System)? canvases)
    {
        var pass = list.BeginCameraPass(CameraPassName);
        pass.Name = camera.GameObject.Name;
        pass.View = camera.WorldToCameraMatrix;
        pass.Projection = camera.ProjectionMatrix;
        pass.Viewport = camera.PixelRect;
        pass.Target = camera.TargetTexture;
        pass.Clear = camera.ClearFlags switch
        {
            CameraClearFlags.Skybox or CameraClearFlags.SolidColor => PassClear.ColorAndDepth,
            CameraClearFlags.Depth => PassClear.Depth,
            _ => PassClear.None,
        };
        pass.ClearColor = camera.BackgroundColor;
        _opaque.Clear();
        _transparent.Clear();
        var view = pass.View;
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsActiveAndEnabled || !camera.Sees(renderer.GameObject.Layer))
                continue;
            _pieces.Clear();
            renderer.CollectDraws(camera, _pieces);
            foreach (var draw in _pieces)
            {
                float depth = Vector3.Transform(draw.World.Translation, view).Z;
                (draw.Transparent ? _transparent : _opaque).Add(new Entry(draw, depth, renderer.SortingOrder, renderer.Sequence));
            }
        }
        if (canvases is { System: { } system } c)
        {
            for (int i = 0; i < c.Canvases.Count; i++)
            {
                var canvas = c.Canvases[i];
                if (canvas.Transform is not RectTransform)
                    continue;
                if (canvas.RenderMode == CanvasRenderMode.WorldSpace && camera.Sees(canvas.GameObject.Layer))
                {
                    var quads = list.RentQuadList();
                    system.DrawInto(canvas, quads);
                    var world = canvas.PixelsToWorldMatrix;
                    float depth = Vector3.Transform(canvas.Transform.Position, view).Z;
                    _transparent.Add(new Entry(new MeshDraw(world, null, quads, null, Color.White, true, MeshDraw.IdentityUv), depth, canvas.SortingOrder, canvas.Sequence));
                }
                else if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera && canvas.WorldCamera == camera)
                {
                    var quads = list.RentQuadList();
                    system.DrawInto(canvas, quads);
                    // The canvas is laid out on the screen; a camera drawing into a target of another size stretches it to fill the target.
                    var surface = camera.SurfaceSize;
                    var laidOut = canvas.ScreenSize;
                    var fill = laidOut.X > 0 && laidOut.Y > 0 ? Matrix4x4.CreateScale(surface.X / laidOut.X, surface.Y / laidOut.Y, 1) : Matrix4x4.Identity;
                    var world = fill * camera.ScreenToPlaneMatrix(canvas.PlaneDistance);
                    _transparent.Add(new Entry(new MeshDraw(world, null, quads, null, Color.White, true, MeshDraw.IdentityUv), canvas.PlaneDistance, canvas.SortingOrder, canvas.Sequence));
                }
            }
        }
        _opaque.Sort(static (a, b) =>
        {
            int d = a.Depth.CompareTo(b.Depth);
            return d != 0 ? d : a.Sequence.CompareTo(b.Sequence);
        });
        _transparent.Sort(static (a, b) =>
        {
            int order = a.SortingOrder.CompareTo(b.SortingOrder);
            if (order != 0)
                return order;
            int d = b.Depth.CompareTo(a.Depth);
            return d != 0 ? d : a.Sequence.CompareTo(b.Sequence);
        });
        foreach (var e in _opaque)
            pass.Draws.Add(e.Draw);
        foreach (var e in _transparent)
            pass.Draws.Add(e.Draw);
    }

    internal void Register(Camera camera)
    {
        // Numbered only once, so disabling and enabling again does not change how ties are
        // settled.
        if (camera.Sequence == 0)
            camera.Sequence = ++_sequence;
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(Renderer renderer)
    {
        if (renderer.Sequence == 0)
            renderer.Sequence = ++_sequence;
        if (renderer.RegistryIndex >= 0)
            return;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    /// <summary>
    /// The last renderer takes the place of the one that goes, so a wave of objects going together
    /// costs no shifting of the list; drawing order comes from the sort by depth and sequence, not from here.
    /// </summary>
    internal void Unregister(Renderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0 || index >= _renderers.Count || _renderers[index] != renderer)
            return;
        var last = _renderers[^1];
        _renderers[index] = last;
        last.RegistryIndex = index;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RegistryIndex = -1;
    }

    private readonly record struct Entry(MeshDraw Draw, float Depth, int SortingOrder, long Sequence);
}
