using Tavlo.Engine.Platform;

namespace Tavlo.Engine.Tests.Platform;

public sealed class WindowSizeTests
{
    public static TheoryData<string, WindowSize, WindowSize, string> Screens => new()
    {
        { "a full HD screen offers what fits under 1080", new(1920, 1080), new(540, 960), "450×800 540×960" },
        { "a tall screen offers every size", new(2160, 3840), new(720, 1280), "450×800 540×960 720×1280 810×1440 1080×1920" },
        { "a size of the player's own goes in by height", new(1280, 1024), new(700, 900), "450×800 700×900 540×960" },
        { "a size larger than all goes last", new(2560, 1600), new(1200, 1500), "450×800 540×960 720×1280 810×1440 1200×1500" },
        { "an unknown screen offers every size", new(0, 0), new(540, 960), "450×800 540×960 720×1280 810×1440 1080×1920" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheChoicesAreTheOfferedSizesThatFitAndTheCurrentOne(string screenCase, WindowSize screen, WindowSize current, string expected)
    {
        Assert.True(expected == string.Join(' ', WindowSize.Choices(screen, current)), screenCase);
    }

    [Fact]
    public void TheHeadlessWindowShrinksASizeToItsScreenAndKeepsItThroughFullScreen()
    {
        var window = new HeadlessWindowControl(screen: new WindowSize(1280, 1024));

        window.SetWindowedSize(new WindowSize(810, 1440));
        Assert.Equal(new WindowSize(576, 1024), window.WindowedSize);
        window.SetFullscreen(true);
        Assert.Equal(new WindowSize(1280, 1024), window.Size);
        window.SetWindowedSize(new WindowSize(450, 800));
        window.SetFullscreen(false);

        Assert.Equal(new WindowSize(450, 800), window.Size);
        Assert.Throws<ArgumentOutOfRangeException>(() => window.SetWindowedSize(new WindowSize(0, 800)));
    }
}
