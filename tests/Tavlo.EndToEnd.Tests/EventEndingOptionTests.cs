using Tavlo.Desktop;

namespace Tavlo.EndToEnd.Tests;

public sealed class EventEndingOptionTests
{
    [Theory]
    [InlineData("2099-01-01", "2099-01-01T00:00:00")]
    [InlineData("2030-06-15T18:30", "2030-06-15T18:30:00")]
    [InlineData("2030-06-15T18:30:05", "2030-06-15T18:30:05")]
    public void TheEventEndIsALocalDateOrDateTime(string value, string expected)
    {
        Assert.True(DesktopOptions.TryParse(["--frames", "3", "--event-end", value], out var options, out string? error), error);

        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), options.EventEnd);
        Assert.Equal(DateTimeKind.Unspecified, options.EventEnd!.Value.Kind);
        Assert.Equal(3, options.Frames);
    }

    [Theory]
    [InlineData("01/06/2030")]
    [InlineData("2030-13-01")]
    [InlineData("soon")]
    public void ADateInAnotherFormIsRefusedWithAnExample(string value)
    {
        Assert.False(DesktopOptions.TryParse(["--event-end=" + value], out _, out string? error));
        Assert.Contains("2099-01-01", error);
        Assert.Contains(value, error);
    }
}
