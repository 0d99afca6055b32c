using System.Numerics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>
/// Turns touches into interface events, right after input each frame. A press goes to the topmost
/// raycast target under the finger (canvas order, then hierarchy order; alpha groups that do not
/// block are skipped, masks clip) and from there to the first object up the tree with a handler.
/// A transparent full-screen raycast target therefore blocks everything beneath it. Emulated fingers
/// (a mouse's stand-ins for a pinch) are left to pinch and zoom: they never press anything.
/// </summary>
public sealed partial class EventSystem : IFrameSystem
{
    public const int RunOrder = InputSystem.RunOrder + 100;

    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<Graphic> _hits = [];
    private GameEngine? _engine;

    public FramePhase Phase => FramePhase.BeginFrame;

    public int Order => RunOrder;

    /// <summary>Movement (reference pixels) after which a press becomes a drag and no longer clicks.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>The control the last press selected (an input field keeps focus while it is selected).</summary>
    public GameObject? Selected { get; private set; }

    public void SetSelected(GameObject? selected) => Selected = selected;

    public void Run(GameEngine engine)
    {
        _engine = engine;
        // The last raycast's targets and a destroyed selection would keep a whole unloaded scene alive.
        _hits.Clear();
        _reachable.Clear();
        _ordered.Clear();
        if (Selected is { IsDestroyed: true })
            Selected = null;
        var input = engine.Input;
        RunKeys(engine);
        if (input.TouchCount == 0 && input.MouseScrollDelta == 0 && _pointers.Count == 0)
            return;
        PrepareLayouts(engine);
        foreach (var touch in input.Touches)
        {
            if (!touch.Emulated)
                Process(engine, touch);
        }
        foreach (var id in _pointers.Keys.ToArray())
        {
            if (input.FindTouch(id) is not { Emulated: false })
                Release(engine, _pointers[id], canceled: true);
        }
        if (input.MouseScrollDelta != 0 && input.PointerPosition is { } at)
            Scroll(engine, at, input.MouseScrollDelta);
    }

    /// <summary>Whether the pointer (or finger <paramref name="pointerId"/>) is over a raycast target of a shown canvas.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        if (_engine is null)
            return false;
        var input = _engine.Input;
        Vector2? at = pointerId < 0 ? input.PointerPosition : input.FindTouch(pointerId)?.Position ?? (pointerId == 0 ? input.PointerPosition : null);
        return at is { } p && RaycastTop(p) is not null;
    }

    /// <summary>The raycast targets under a screen point, topmost first.</summary>
    public IReadOnlyList<Graphic> RaycastAll(Vector2 screen)
    {
        if (_engine is null)
            return [];
        PrepareLayouts(_engine);
        return RaycastPrepared(_engine, screen);
    }

    /// <summary>The raycast over layouts that are already up to date.</summary>
    private List<Graphic> RaycastPrepared(GameEngine engine, Vector2 screen)
    {
        _hits.Clear();
        var canvases = engine.GetSystem<CanvasRenderSystem>()?.Canvases ?? [];
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Transform is not RectTransform)
                continue;
            var state = canvas.IsRootCanvas ? UiNodeState.Root : UiNodeState.Above(canvas.Transform);
            Collect(canvas, canvas.Transform, state, screen);
        }
        _hits.Reverse();
        return _hits;
    }

    public Graphic? RaycastTop(Vector2 screen)
    {
        var hits = RaycastAll(screen);
        return hits.Count > 0 ? hits[0] : null;
    }

    internal void Attach(GameEngine engine) => _engine = engine;

    private static void PrepareLayouts(GameEngine engine)
    {
        var size = engine.Graphics.ReferenceSize;
        var canvases = engine.GetSystem<CanvasRenderSystem>()?.Canvases ?? [];
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Transform is not RectTransform)
                continue;
            canvas.FitToScreen(size);
            LayoutGroup.RunLayouts(canvas.Transform);
        }
    }

    private void Collect(Canvas canvas, Transform t, UiNodeState parent, Vector2 screen)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
            return;
        var state = parent.Enter(t);
        if (state.Clip is RectTransform clip && !clip.ContainsScreenPoint(screen))
            return;
        if (state.BlocksRaycasts)
        {
            for (int ci = 0, cn = go.Components.Count; ci < cn; ci++)
            {
                var c = go.Components[ci];
                if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.HitTest(screen))
                    _hits.Add(g);
            }
        }
        if (go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } && t is RectTransform)
            state = state with { Clip = t };
        for (int i = 0, n = t.Children.Count; i < n; i++)
        {
            var child = t.Children[i];
            if (child.GameObject.GetComponent<Canvas>() is { DrawsSeparately: true, IsActiveAndEnabled: true } nested && nested != canvas)
                continue;
            Collect(canvas, child, state, screen);
        }
    }

    private void Process(GameEngine engine, Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Press(engine, touch);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_pointers.TryGetValue(touch.FingerId, out var held))
                    Move(engine, held, touch.Position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (_pointers.TryGetValue(touch.FingerId, out var lifted))
                {
                    Move(engine, lifted, touch.Position);
                    Release(engine, lifted, touch.Phase == TouchPhase.Canceled);
                }
                break;
        }
    }

    private void Press(GameEngine engine, Touch touch)
    {
        if (_pointers.TryGetValue(touch.FingerId, out var stale))
            Release(engine, stale, canceled: true);
        var hit = RaycastTop(touch.Position)?.GameObject;
        var data = new PointerEventData
        {
            PointerId = touch.FingerId,
            Position = touch.Position,
            PressPosition = touch.Position,
            PointerPressRaycast = hit,
            EligibleForClick = true,
        };
        _pointers[touch.FingerId] = data;
        var press = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = press;
        if (touch.FingerId == 0 || touch.FingerId == _pointers.Keys.Min())
        {
            Selected = press?.GetComponent<Selectable>() is { } selectable && selectable.IsInteractable() ? press : null;
            // The keys go on from what the finger last pressed.
            if (Selected is not null)
                Focused = Selected;
        }
        if (press is not null)
            Execute<IPointerDownHandler>(engine, press, h => h.OnPointerDown(data));
    }

    private void Move(GameEngine engine, PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        if (!data.Dragging)
        {
            if (Vector2.Distance(position, data.PressPosition) < DragThreshold)
                return;
            var drag = FindHandler<IDragHandler>(data.PointerPressRaycast);
            if (drag is null)
                return;
            data.PointerDrag = drag;
            data.Dragging = true;
            data.EligibleForClick = false;
            Execute<IBeginDragHandler>(engine, drag, h => h.OnBeginDrag(data));
        }
        if (data.Delta != Vector2.Zero && data.PointerDrag is { } target)
            Execute<IDragHandler>(engine, target, h => h.OnDrag(data));
    }

    private void Release(GameEngine engine, PointerEventData data, bool canceled)
    {
        _pointers.Remove(data.PointerId);
        if (data.PointerPress is { } press)
            Execute<IPointerUpHandler>(engine, press, h => h.OnPointerUp(data));
        if (!canceled && data.EligibleForClick && data.PointerPress is { } pressed)
        {
            var under = FindHandler<IPointerClickHandler>(RaycastTop(data.Position)?.GameObject);
            if (under == pressed || (under is not null && under == FindHandler<IPointerClickHandler>(pressed)))
                Execute<IPointerClickHandler>(engine, under, h => h.OnPointerClick(data));
        }
        if (data.Dragging && data.PointerDrag is { } drag)
            Execute<IEndDragHandler>(engine, drag, h => h.OnEndDrag(data));
        data.Dragging = false;
    }

    private void Scroll(GameEngine engine, Vector2 at, float delta)
    {
        var target = FindHandler<IScrollHandler>(RaycastTop(at)?.GameObject);
        if (target is null)
            return;
        var data = new PointerEventData { PointerId = -1, Position = at, PressPosition = at, ScrollDelta = delta };
        Execute<IScrollHandler>(engine, target, h => h.OnScroll(data));
    }

    /// <summary>The object itself or the nearest one above it with an active handler of kind <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            for (int ci = 0, cn = t.GameObject.Components.Count; ci < cn; ci++)
            {
                var c = t.GameObject.Components[ci];
                if (c is T && IsLive(c))
                    return t.GameObject;
            }
        }
        return null;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static void Execute<T>(GameEngine engine, GameObject target, Action<T> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !IsLive(c))
                continue;
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                engine.Log.Error($"{typeof(T).Name} of {target.Path} failed", ex);
            }
        }
    }
}
