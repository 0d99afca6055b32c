using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Typography;

/// <summary>The engine's faces (regular and bold) and the one glyph atlas they share.</summary>
public sealed class FontLibrary
{
    public FontLibrary(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public GlyphAtlas Atlas { get; } = new();

    public FontFace Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Loads the bundled faces, or a system CJK font (see <see cref="FontLocator"/>).</summary>
    public static FontLibrary Load(Log? log = null)
    {
        var (regular, bold) = FontLocator.Locate(log);
        var regularFace = FontFace.LoadFile(regular);
        return new FontLibrary(regularFace, bold == regular ? regularFace : FontFace.LoadFile(bold));
    }
}
