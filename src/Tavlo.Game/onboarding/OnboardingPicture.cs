using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Image = Tavlo.Engine.UI.Image;
using PixelImage = Tavlo.Engine.Graphics.Image;

namespace Tavlo.Game;

/// <summary>
/// A picture of the built-in resources ("_Images/…") that its image reads the first time it is
/// shown, so a page set's many pictures cost nothing until their page comes. Read once per process.
/// </summary>
public class OnboardingPicture : Behaviour
{
    public const string IMAGES_FOLDER = "_Images/";

    private static readonly Dictionary<string, Sprite?> s_Sprites = new(StringComparer.Ordinal);

    /// <summary>The path under "_Images/", with its extension.</summary>
    public string m_Path = "";
    public Image? m_Image;

    static OnboardingPicture() => GameRuntime.RegisterReset(() =>
    {
        lock (s_Sprites)
            s_Sprites.Clear();
    });

    protected override void OnEnable()
    {
        m_Image ??= GetComponent<Image>();
        if (m_Image is { Sprite: null })
            m_Image.Sprite = load(m_Path);
    }

    /// <summary>The picture at "_Images/" + <paramref name="path"/>; null (with a warning) when missing or broken.</summary>
    public static Sprite? load(string path)
    {
        string file = Path.Combine(GameRuntime.Folders.Resources, IMAGES_FOLDER + path);
        lock (s_Sprites)
        {
            if (s_Sprites.TryGetValue(file, out var cached))
                return cached;
        }
        Sprite? sprite = null;
        if (!File.Exists(file))
            GameRuntime.Log.Warning("Picture not found: " + IMAGES_FOLDER + path);
        else if (PixelImage.TryDecode(File.ReadAllBytes(file), out var image))
            sprite = new Sprite(new Texture(image!, path), name: path);
        else
            GameRuntime.Log.Warning("Picture " + IMAGES_FOLDER + path + " does not decode");
        lock (s_Sprites)
            s_Sprites[file] = sprite;
        return sprite;
    }
}
