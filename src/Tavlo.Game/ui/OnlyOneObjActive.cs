using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>Each time its object is shown, every sibling is hidden. An editor-only copy removes itself in play. No scene of the game places it.</summary>
public class OnlyOneObjActive : Behaviour
{
    public bool m_IsEditor;

    protected override void Awake()
    {
        if (m_IsEditor)
            Engine.Destroy(this);
    }

    protected override void OnEnable()
    {
        if (Transform.Parent is not { } parent)
            return;
        foreach (var sibling in parent.Children.ToArray())
        {
            if (sibling != Transform)
                sibling.GameObject.SetActive(false);
        }
    }
}
