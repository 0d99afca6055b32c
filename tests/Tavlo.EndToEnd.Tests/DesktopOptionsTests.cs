/*
 * Checks how DesktopOptions.TryParse turns command-line arguments into options, and how it refuses
 * bad ones. Cases that must succeed go through Parse, which fails the test with the parser's own
 * message; refusals call TryParse directly to look at that message. No window or program is
 * started.
 */
using Tavlo.Desktop;

namespace Tavlo.EndToEnd.Tests;

public sealed class DesktopOptionsTests
{
    private static DesktopOptions Parse(params string[] args)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out string? error), error);
        return options;
    }

    [Fact]
    public void EveryOptionIsReadInEitherForm()
    {
        // Mixes "--name value" with "--name=value", and flags without values between them, so that
        // a parser which consumes one argument too many or too few shifts the rest and fails.
        var options = Parse(
            "--data-dir", "/tmp/tavlo data", "--window-size", "540x960", "--fullscreen",
            "--content-server=https://content.example.org/", "--screenshot", "shot.png", "--frames=120", "--bench-frames", "600", "--memory-report");

        Assert.Equal("/tmp/tavlo data", options.DataDir);
        Assert.Equal((540, 960), (options.WindowWidth, options.WindowHeight));
        Assert.True(options.Fullscreen);
        Assert.Equal("https://content.example.org/", options.ContentServer);
        Assert.Equal("shot.png", options.Screenshot);
        Assert.Equal(120, options.Frames);
        Assert.Equal(600, options.BenchFrames);
        Assert.True(options.MemoryReport);
        Assert.False(options.Help);
    }

    [Fact]
    public void NoArgumentsLeaveEverythingToTheDefaults()
    {
        // Options not given stay null instead of carrying a default value, so the code that reads
        // them can tell "not given" from a chosen value.
        var options = Parse();

        Assert.Null(options.DataDir);
        Assert.Null(options.WindowWidth);
        Assert.Null(options.ContentServer);
        Assert.Null(options.Frames);
        Assert.False(options.Fullscreen);
    }

    /// <summary>
    /// Plain http passes for loopback hosts, by name, IPv4 or IPv6, and https passes for other
    /// hosts too. The address comes back exactly as typed, with or without its trailing slash.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8642")]
    [InlineData("http://localhost:9000/")]
    [InlineData("http://[::1]:9000")]
    [InlineData("https://10.0.0.5")]
    public void ContentServersThatFetchesWillUseAreAccepted(string url)
        => Assert.Equal(url, Parse("--content-server", url).ContentServer);

    /// <summary>
    /// The first string is the expected start of the message, the rest are the arguments. A
    /// following "--fullscreen" is not taken as the value of --data-dir, but "-5" and "-540x960"
    /// are taken as values and then fail the number checks. 99999999999 is refused because it does
    /// not fit in a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("Unknown option: --windowed", "--windowed")]
    [InlineData("Unexpected argument: stray", "stray")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a value", "--data-dir", "--fullscreen")]
    [InlineData("--screenshot needs a value", "--screenshot=")]
    [InlineData("--fullscreen takes no value", "--fullscreen=yes")]
    [InlineData("--frames is given more than once", "--frames", "1", "--frames", "2")]
    [InlineData("--window-size needs WIDTHxHEIGHT", "--window-size", "540")]
    [InlineData("--window-size needs WIDTHxHEIGHT", "--window-size", "540x")]
    [InlineData("--window-size needs WIDTHxHEIGHT", "--window-size", "0x960")]
    [InlineData("--window-size needs WIDTHxHEIGHT", "--window-size", "-540x960")]
    [InlineData("--window-size needs WIDTHxHEIGHT", "--window-size", "540x960x2")]
    [InlineData("--window-size needs WIDTHxHEIGHT", "--window-size", "99999x960")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-5")]
    [InlineData("--bench-frames needs a whole number", "--bench-frames", "1.5")]
    [InlineData("--bench-frames needs a whole number", "--bench-frames", "99999999999")]
    [InlineData("--content-server needs an http or https address", "--content-server", "ftp://content.example.org")]
    [InlineData("--content-server needs an http or https address", "--content-server", "content.example.org")]
    [InlineData("--content-server: plain http is only allowed", "--content-server", "http://content.example.org")]
    public void BadArgumentsAreRefusedWithAClearMessage(string expected, params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out var options, out string? error));
        Assert.Null(options);
        Assert.StartsWith(expected, error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsRecognisedAndTheTextNamesEveryOption(string flag)
    {
        // The extra --frames 3 shows that help is recognised beside other options.
        Assert.True(Parse(flag, "--frames", "3").Help);
        foreach (string option in new[] { "--data-dir", "--window-size", "--fullscreen", "--content-server", "--screenshot", "--frames", "--bench-frames", "--memory-report", "--help" })
            Assert.Contains(option, DesktopOptions.HelpText);
    }
}
