using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// A built-in picture that its image reads the first time it is shown, so a page set's many
/// pictures cost nothing until their page comes. Read once per process, through the picture cache.
/// </summary>
public class OnboardingPicture : Behaviour
{
    /// <summary>The path under the resources folder, as in <see cref="ContentPaths"/>.</summary>
    public string m_Path = "";
    public Image? m_Image;

    protected override void OnEnable()
    {
        m_Image ??= GetComponent<Image>();
        if (m_Image is { Sprite: null })
            m_Image.Sprite = PictureCache.load(m_Path);
    }
}
