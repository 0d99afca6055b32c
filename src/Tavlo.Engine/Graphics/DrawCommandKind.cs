namespace Tavlo.Engine.Graphics;

public enum DrawCommandKind
{
    /// <summary>A run of quads that share one texture and one clip rectangle.</summary>
    Quads,
    /// <summary>Marks the start of a named pass (for example a 3D pass drawn before the interface).</summary>
    Pass,
}
