namespace Tavlo.Game;

/// <summary>Where the game finds its resource configuration and the address of the ending archive.</summary>
public static class Config
{
    private static string? s_LinkResourceConfig;

    static Config() => GameRuntime.RegisterReset(() => s_LinkResourceConfig = null);

    /// <summary>The resource configuration in the streaming-assets folder; fixed on first use.</summary>
    public static string LINK_RESOURCE_CONFIG => s_LinkResourceConfig ??= GameRuntime.Folders.StreamingAssets + "/" + ContentPaths.RESOURCE_CONFIG;

    /// <summary>The content server's event-URL file (its host is a build setting).</summary>
    public static string LINK_ENDING => GameRuntime.Settings.ContentServer + "/get-eventurl.txt";

    /// <summary>
    /// An address from the content: an absolute http(s) address as written; any other is relative to
    /// the content server, path prefix included, as the event-URL and status addresses are
    /// ("/" and "" name the server's own folder). Null for an address that cannot be used, such as a
    /// malformed one that names a scheme or a drive.
    /// </summary>
    public static string? resolveContentAddress(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var absolute) && !absolute.IsFile)
            return absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps ? address : null;
        // Something that names a scheme or a drive but did not parse as an address is a broken one, not a relative path.
        if (namesScheme(address))
            return null;
        var server = new Uri(GameRuntime.Settings.ContentServer + "/");
        return Uri.TryCreate(server, address.TrimStart('/'), out var resolved) && resolved.AbsoluteUri.StartsWith(server.AbsoluteUri, StringComparison.Ordinal)
            ? resolved.AbsoluteUri
            : null;
    }

    private static bool namesScheme(string address)
    {
        string path = address.Split('?', '#')[0];
        int colon = path.IndexOf(':');
        int slash = path.IndexOf('/');
        return colon >= 0 && (slash < 0 || colon < slash);
    }
}
