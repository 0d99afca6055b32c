using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>
/// A vertical scroll view: the content moves inside the viewport by drag, wheel and inertia, always
/// clamped so no gap opens above or below. <see cref="VerticalNormalizedPosition"/> is 1 at the top
/// and 0 at the bottom. The viewport clips what it shows (a <see cref="RectMask2D"/> is added).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private Vector2 _dragStartPointer;
    private float _dragStartContent;
    private float _previousContent;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>The share of speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>Content speed in canvas units per second (positive: content moves up).</summary>
    public float Velocity { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? Transform as RectTransform
        ?? throw new InvalidOperationException($"{GameObject.Path} holds a scroll view but was not created with a RectTransform");

    /// <summary>1: the top of the content is shown; 0: its bottom. Setting it clamps to 0–1.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content))
                return 1f;
            float hidden = content.Height - view.Height;
            if (hidden <= 0.001f)
                return 1f;
            return (view.Y - content.Y) / hidden;
        }
        set
        {
            if (!Bounds(out var view, out var content))
                return;
            float hidden = MathF.Max(0, content.Height - view.Height);
            float target = view.Y - Math.Clamp(value, 0f, 1f) * hidden;
            MoveContent(target - content.Y);
            Velocity = 0;
        }
    }

    public void StopMovement() => Velocity = 0;

    public void OnPointerDown(PointerEventData eventData) => Velocity = 0;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null)
            return;
        _dragging = true;
        Velocity = 0;
        // From where the finger went down, so the content follows it exactly once the drag starts.
        _dragStartPointer = ViewRect.ScreenToLocal(eventData.PressPosition);
        _dragStartContent = Content.AnchoredPosition.Y;
        _previousContent = _dragStartContent;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
            return;
        var pointer = ViewRect.ScreenToLocal(eventData.Position);
        float wanted = _dragStartContent + (pointer.Y - _dragStartPointer.Y);
        MoveContent(wanted - Content.AnchoredPosition.Y);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        Velocity = 0;
        // Wheel up (positive) shows what is above: the content moves down.
        MoveContent(-eventData.ScrollDelta * ScrollSensitivity);
    }

    protected internal override void Awake()
    {
        var view = ViewRect;
        if (view.GameObject.GetComponent<RectMask2D>() is null)
            view.GameObject.AddComponent<RectMask2D>();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = 0;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
            return;
        float dt = Engine.Time.UnscaledDeltaTime;
        if (dt <= 0)
            return;
        float position = Content.AnchoredPosition.Y;
        if (_dragging)
        {
            if (Inertia)
                Velocity = float.Lerp(Velocity, (position - _previousContent) / dt, MathF.Min(1f, dt * 10f));
        }
        else if (Velocity != 0)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(Velocity) < 1f)
                Velocity = 0;
            else if (MoveContent(Velocity * dt) == 0)
                Velocity = 0;
        }
        else
        {
            // Content that changed size (rows added or removed) is brought back inside.
            MoveContent(0);
        }
        _previousContent = Content.AnchoredPosition.Y;
    }

    /// <summary>Moves the content up by <paramref name="delta"/> (clamped); returns how far it really moved.</summary>
    private float MoveContent(float delta)
    {
        if (Content is null || !Bounds(out var view, out var content))
            return 0;
        float moved = content.Y + delta;
        float height = content.Height;
        // Content smaller than the view stays at its top; larger content keeps the view covered.
        float min = view.YMax - height;
        float max = height <= view.Height ? min : view.Y;
        float clamped = Math.Clamp(moved, min, max);
        float applied = clamped - content.Y;
        if (MathF.Abs(applied) > 1e-4f)
        {
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = p with { Y = p.Y + applied };
            OnValueChanged.Invoke(VerticalNormalizedPosition);
        }
        return applied;
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's local space (y up).</summary>
    private bool Bounds(out Graphics.RectF view, out Graphics.RectF content)
    {
        view = default;
        content = default;
        if (Content is null)
            return false;
        var viewRect = ViewRect;
        view = viewRect.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = viewRect.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        content = Graphics.RectF.FromMinMax(min, max);
        return true;
    }
}
