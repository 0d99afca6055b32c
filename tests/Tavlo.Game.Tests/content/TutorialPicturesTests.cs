using Tavlo.Engine.Graphics;

namespace Tavlo.Game.Tests;

/// <summary>The built tutorial pictures: the speaker's figure and the Master agree with what the pages say.</summary>
public sealed class TutorialPicturesTests
{
    private static readonly string s_pictures = Path.Combine(AppContext.BaseDirectory, "Resources", "_Images", "_Tutorial");

    private static byte[] Page(string name) => File.ReadAllBytes(Path.Combine(s_pictures, name + ".png"));

    private static IEnumerable<string> Pages(string prefix) => Directory.GetFiles(s_pictures, prefix + "*.png").Select(Path.GetFileNameWithoutExtension)!;

    [Fact]
    public void BeforeTheGenderIsChosenThePagesShowNoMasterOfEitherGender()
    {
        var firstSet = Pages("1_").Where(name => !name.StartsWith("1_2_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(firstSet);
        foreach (string female in firstSet.Where(name => name.EndsWith("_f", StringComparison.Ordinal)))
            Assert.True(Page(female).AsSpan().SequenceEqual(Page(female[..^1] + "m")), $"{female} differs by gender");

        // After the choice the chosen Master is in the page.
        Assert.False(Page("1_2_1_f").AsSpan().SequenceEqual(Page("1_2_1_m")));
    }

    [Fact]
    public void TheGuideWhoSpeaksStandsInTheCornerOfEveryPageButItsOwn()
    {
        foreach (string name in Pages("").Where(name => !name.StartsWith("bg_", StringComparison.Ordinal)))
        {
            if (name is "1_2_0_f" or "1_2_0_m")
                continue; // the guide's own page shows it large
            var picture = Bitmap.Decode(Page(name));
            var body = picture.GetPixel(810, 600);
            Assert.True(body.R > 0.9f && body.G > 0.85f && body.B > 0.7f, $"{name}: no guide at its corner ({body})");
        }
    }

    [Theory]
    [InlineData("bg_female")]
    [InlineData("bg_male")]
    public void TheBackgroundBehindThePagesHasNoMoonToStandBesideThePagesOwn(string name)
    {
        var picture = Bitmap.Decode(Page(name));
        // Where the sky's moon would be: 0.8 of the width, 0.1 of the height.
        var sky = picture.GetPixel((int)(picture.Width * 0.8f), (int)(picture.Height * 0.1f));
        Assert.True(sky.R < 0.6f && sky.G < 0.6f, $"{name}: a moon at the sky's moon place ({sky})");
    }
}
