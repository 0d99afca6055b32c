using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>
/// An interface rectangle laid out in its parent's rectangle. Canvas space has y up, like the
/// anchors: (0, 0) is the parent's lower-left corner, (1, 1) its upper-right. The transform's
/// local position is the pivot's position relative to the parent's pivot; <see cref="AnchoredPosition"/>
/// is the same point relative to the anchors' reference point, and survives parent resizes.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchorReference;
    private bool _placed;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Reanchor(() => _anchorMin = value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Reanchor(() => _anchorMax = value);
    }

    /// <summary>The point the rectangle turns and scales around, 0–1 of its own size from the lower-left.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Reanchor(() => _pivot = value);
    }

    /// <summary>The size minus the anchors' span: the size itself when both anchors are the same point.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Reanchor(() => _sizeDelta = value);
    }

    public Vector2 AnchoredPosition
    {
        get => new Vector2(LocalPosition.X, LocalPosition.Y) - _anchorReference;
        set
        {
            var reference = AnchorReference();
            _anchorReference = reference;
            LocalPosition = new Vector3(reference + value, LocalPosition.Z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle's size in its own (unscaled) units.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in local space, relative to the pivot, y up (X, Y is the lower-left corner).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize() * (_anchorMax - _anchorMin);

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        var size = offsetMax - offsetMin;
        var anchored = offsetMin + size * _pivot;
        Reanchor(() => _sizeDelta = size);
        AnchoredPosition = anchored;
    }

    /// <summary>Anchors stretched over the whole parent with no insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Reanchor(() =>
        {
            _anchorMin = Vector2.Zero;
            _anchorMax = Vector2.One;
        });
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>World positions of the corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>
    /// The bounding rectangle on screen in reference pixels (top-left origin, y down), through the
    /// canvas above; the canvas-space bounds when there is none.
    /// </summary>
    public RectF ScreenRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var p = canvas?.WorldToScreen(c) ?? new Vector2(c.X, c.Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a screen point (reference pixels, y down) lies inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        var world = canvas?.ScreenToWorld(screen) ?? new Vector3(screen, 0);
        var local = InverseTransformPoint(world);
        var r = Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    /// <summary>A screen point in this rectangle's local space (relative to the pivot, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        var world = canvas?.ScreenToWorld(screen) ?? new Vector3(screen, 0);
        var local = InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    protected override void OnParentChanged()
    {
        if (!_placed)
        {
            // A new object (or a template copy) takes its anchored position in its first parent.
            _placed = true;
            var anchored = new Vector2(LocalPosition.X, LocalPosition.Y) - _anchorReference;
            _anchorReference = AnchorReference();
            LocalPosition = new Vector3(_anchorReference + anchored, LocalPosition.Z);
        }
        else
        {
            // Moving between parents keeps the local (or world) position the base transform chose.
            _anchorReference = AnchorReference();
        }
        ChildrenReanchor();
    }

    private Vector2 ParentSize() => Parent is RectTransform parent ? parent.Size : Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform parent)
            return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return new Vector2(pr.X + anchor.X * pr.Width, pr.Y + anchor.Y * pr.Height);
    }

    private void Reanchor(Action change)
    {
        var anchored = AnchoredPosition;
        change();
        _anchorReference = AnchorReference();
        LocalPosition = new Vector3(_anchorReference + anchored, LocalPosition.Z);
        ChildrenReanchor();
    }

    private void ChildrenReanchor()
    {
        foreach (var child in Children)
        {
            if (child is RectTransform rt)
                rt.Reanchor(static () => { });
        }
    }
}
