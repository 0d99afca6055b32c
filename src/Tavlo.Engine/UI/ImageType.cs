namespace Tavlo.Engine.UI;

public enum ImageType
{
    Simple,
    /// <summary>Nine patches: corners keep their size, edges and centre stretch (needs a sprite border).</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture is drawn.</summary>
    Filled,
}
