using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>Opacity and input for a whole subtree: alpha multiplies down the tree, and the group can stop presses.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False: buttons and fields inside ignore the player (they still block what is under them).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: nothing inside is hit by presses, which go to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
