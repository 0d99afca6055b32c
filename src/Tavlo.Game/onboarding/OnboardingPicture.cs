using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// A picture of the built-in resources ("_Images/…") that its image reads the first time it is
/// shown, so a page set's many pictures cost nothing until their page comes. Read once per process.
/// </summary>
public class OnboardingPicture : Behaviour
{
    public const string IMAGES_FOLDER = "_Images/";

    private static readonly SpriteFileCache s_Sprites = new();

    /// <summary>The path under "_Images/", with its extension.</summary>
    public string m_Path = "";
    public Image? m_Image;

    static OnboardingPicture() => GameRuntime.RegisterReset(s_Sprites.clear);

    protected override void OnEnable()
    {
        m_Image ??= GetComponent<Image>();
        if (m_Image is { Sprite: null })
            m_Image.Sprite = load(m_Path);
    }

    /// <summary>The picture at "_Images/" + <paramref name="path"/>; null (with a warning) when missing or broken.</summary>
    public static Sprite? load(string path) =>
        s_Sprites.load(Path.Combine(GameRuntime.Folders.Resources, IMAGES_FOLDER + path), path,
            "Picture not found: " + IMAGES_FOLDER + path, "Picture " + IMAGES_FOLDER + path + " does not decode");
}
