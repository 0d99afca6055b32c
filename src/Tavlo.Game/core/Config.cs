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
}
