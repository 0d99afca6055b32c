using System.Text.RegularExpressions;

namespace Tavlo.Desktop;

/// <summary>The web page on which each service takes a post, with the text escaped into its query; none for a service without one.</summary>
public static partial class ShareWebPages
{
    public const string Twitter = "Tweet";
    public const string Facebook = "shareImageToFacebook";
    public const string Line = "shareImageToLine";
    public const string Instagram = "shareImageToInstagram";

    public static readonly IReadOnlyList<string> Methods = [Facebook, Twitter, Line, Instagram];

    /// <summary>The share page for the plug-in method <paramref name="method"/> and <paramref name="text"/>, or null.</summary>
    public static string? For(string method, string text) => method switch
    {
        Twitter => "https://twitter.com/intent/tweet?text=" + Uri.EscapeDataString(text),
        Line => "https://line.me/R/share?text=" + Uri.EscapeDataString(text),
        // The service's share page takes an address, not a text: the first one in the text.
        Facebook => FirstAddress(text) is { } address ? "https://www.facebook.com/sharer/sharer.php?u=" + Uri.EscapeDataString(address) : null,
        _ => null,
    };

    private static string? FirstAddress(string text)
    {
        var match = AddressPattern().Match(text);
        return match.Success && Uri.TryCreate(match.Value, UriKind.Absolute, out _) ? match.Value : null;
    }

    [GeneratedRegex(@"https?://\S+")]
    private static partial Regex AddressPattern();
}
