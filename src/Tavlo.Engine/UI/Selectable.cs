using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>
/// Something the player presses: interactable or not (also through the alpha groups above), with a
/// normal, pressed and disabled look by colour tint and optional sprite swap on its target graphic.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Sprite? _normalSprite;
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Swapped onto an image target while pressed (null: keep the sprite).</summary>
    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>
    /// The first key rings this control, ahead of reading order, while a tap could press it: a
    /// screen's main action, so that Enter does what the screen is for.
    /// </summary>
    public bool FocusFirst { get; set; }

    /// <summary>How much the object shrinks while held (1: not at all).</summary>
    public float PressScale { get; set; } = 0.95f;

    public bool IsPressed => _pressed && IsInteractable();

    /// <summary>Interactable itself, active, and not inside an alpha group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    if (!group.Interactable)
                        return false;
                    if (group.IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            _pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    protected internal override void Awake() => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    protected internal override void OnDisable() => _pressed = false;

    /// <summary>Brings the target graphic's tint and sprite in line with the state; done before drawing.</summary>
    internal void ApplyLook()
    {
        var target = TargetGraphic;
        if (target is null || target.IsDestroyed)
            return;
        bool interactable = IsInteractable();
        target.Tint = !interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
        if (target is Image image)
        {
            if (_normalSprite is null || (image.Sprite != PressedSprite && image.Sprite != DisabledSprite))
                _normalSprite = image.Sprite;
            var wanted = !interactable && DisabledSprite is not null ? DisabledSprite
                : interactable && _pressed && PressedSprite is not null ? PressedSprite
                : _normalSprite;
            if (wanted is not null)
                image.Sprite = wanted;
        }
    }

    /// <summary>The scale around the pivot the object is drawn with while held.</summary>
    internal Matrix4x4 PressMatrix()
    {
        if (!IsPressed || PressScale == 1f || Transform is not RectTransform rt)
            return Matrix4x4.Identity;
        var pivot = rt.TransformPoint(Vector3.Zero);
        return Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateScale(PressScale, PressScale, 1) * Matrix4x4.CreateTranslation(pivot);
    }
}
