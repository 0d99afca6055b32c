using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// How a renderer looks: a shader name and kind, and named texture, colour and number properties
/// ("_MainTex", "_Texture", "_Color", "_near", …). The drawn texture is the one named by
/// <see cref="MainTexturePropertyName"/>, the tint is "_Color" (white when unset). Shaders whose
/// name ends in "Transparent" blend; others named here pick their kind by name.
/// </summary>
public sealed class Material
{
    public const string MainTexProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(ShaderKind kind = ShaderKind.UnlitTexture, string? shaderName = null)
    {
        Kind = kind;
        ShaderName = shaderName ?? DefaultName(kind);
    }

    /// <summary>A copy with its own properties (what changing one renderer's look needs).</summary>
    public Material(Material source)
    {
        Kind = source.Kind;
        ShaderName = source.ShaderName;
        Name = source.Name;
        MainTexturePropertyName = source.MainTexturePropertyName;
        TintPropertyName = source.TintPropertyName;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        foreach (var (k, v) in source._textures)
            _textures[k] = v;
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
    }

    public string Name { get; set; } = "";

    public string ShaderName { get; set; }

    public ShaderKind Kind { get; set; }

    public bool IsTransparent => Kind == ShaderKind.UnlitTransparent;

    /// <summary>The texture property that is drawn; "_MainTex" unless the shader names another ("_Texture").</summary>
    public string MainTexturePropertyName { get; set; } = MainTexProperty;

    public Texture? MainTexture
    {
        get => GetTexture(MainTexturePropertyName);
        set => SetTexture(MainTexturePropertyName, value);
    }

    public Color Color
    {
        get => _colors.TryGetValue(ColorProperty, out var c) ? c : Color.White;
        set => _colors[ColorProperty] = value;
    }

    /// <summary>
    /// A second colour property that the shader multiplies in ("_near" for a tint that a palette
    /// drives), or null; it counts only once it is set.
    /// </summary>
    public string? TintPropertyName { get; set; }

    /// <summary>What the draw is tinted with: "_Color" times the tint property when that is set.</summary>
    public Color DrawColor => TintPropertyName is { } tint && _colors.TryGetValue(tint, out var c) ? Color * c : Color;

    /// <summary>Tiling of the main texture (uv × scale + offset).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; }

    public bool HasProperty(string name) => _textures.ContainsKey(name) || _colors.ContainsKey(name) || _floats.ContainsKey(name);

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetColor(string name, Color color) => _colors[name] = color;

    /// <summary>The colour property, or transparent black when unset (white for "_Color").</summary>
    public Color GetColor(string name) => name == ColorProperty ? Color : _colors.GetValueOrDefault(name, Color.Clear);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>The kind for a shader name: "…Transparent" blends, "…Color" is plain colour, anything else textured.</summary>
    public static ShaderKind KindOf(string shaderName)
        => shaderName.EndsWith("Transparent", StringComparison.OrdinalIgnoreCase) ? ShaderKind.UnlitTransparent
            : shaderName.EndsWith("Color", StringComparison.OrdinalIgnoreCase) ? ShaderKind.UnlitColor
            : ShaderKind.UnlitTexture;

    public static Material FromShader(string shaderName) => new(KindOf(shaderName), shaderName);

    public override string ToString() => Name.Length == 0 ? $"material ({ShaderName})" : Name;

    private static string DefaultName(ShaderKind kind) => kind switch
    {
        ShaderKind.UnlitColor => "Unlit/Color",
        ShaderKind.UnlitTransparent => "Unlit/Transparent",
        _ => "Unlit/Texture",
    };
}
