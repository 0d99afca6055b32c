using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>What an interface object inherits from above: opacity, whether it takes presses, the press shrink, the clip.</summary>
internal readonly record struct UiNodeState(float Alpha, bool BlocksRaycasts, Matrix4x4 Extra, Transform? Clip)
{
    public static UiNodeState Root => new(1f, true, Matrix4x4.Identity, null);

    /// <summary>The state of <paramref name="t"/> itself: its groups, press shrink and mask applied.</summary>
    public UiNodeState Enter(Transform t)
    {
        var state = this;
        for (int ci = 0, cn = t.GameObject.Components.Count; ci < cn; ci++)
        {
            var c = t.GameObject.Components[ci];
            switch (c)
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    state = group.IgnoreParentGroups
                        ? state with { Alpha = group.Alpha, BlocksRaycasts = group.BlocksRaycasts }
                        : state with { Alpha = state.Alpha * group.Alpha, BlocksRaycasts = state.BlocksRaycasts && group.BlocksRaycasts };
                    break;
                case Selectable { IsActiveAndEnabled: true } selectable:
                    state = state with { Extra = selectable.PressMatrix() * state.Extra };
                    break;
            }
        }
        return state;
    }

    /// <summary>The state a nested canvas starts from: everything above it.</summary>
    public static UiNodeState Above(Transform t)
    {
        var chain = new List<Transform>();
        for (var p = t.Parent; p is not null; p = p.Parent)
            chain.Add(p);
        var state = Root;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            state = state.Enter(chain[i]);
            if (chain[i].GameObject.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true })
                state = state with { Clip = chain[i] };
        }
        return state;
    }
}
