using System.Net;
using System.Runtime.CompilerServices;

namespace Tavlo.Game;

/// <summary>Builds the HTTP requests of a downloader, with its credentials and proxy.</summary>
public static class DownloaderHelper
{
    // Downloaders that keep the platform's credentials and proxy share one pooled client.
    private static readonly HttpClient sharedClient = createClient(null, null);

    // A downloader with its own credentials or proxy keeps a client for that pair while it lives.
    private static readonly ConditionalWeakTable<IDownloader, OwnClient> ownClients = new();

    /// <summary>
    /// The GET for the downloader's address and the client that sends it: none for credentials or
    /// proxy means the platform's defaults; server certificates are checked as usual.
    /// </summary>
    public static (HttpClient client, HttpRequestMessage request) InitializeHttpWebRequest(IDownloader downloader)
    {
        ArgumentNullException.ThrowIfNull(downloader);
        var request = new HttpRequestMessage(HttpMethod.Get, downloader.Url);
        return (clientFor(downloader), request);
    }

    private static HttpClient clientFor(IDownloader downloader)
    {
        var credentials = downloader.Credentials;
        var proxy = downloader.Proxy;
        if (credentials is null && proxy is null)
            return sharedClient;
        lock (ownClients)
        {
            if (ownClients.TryGetValue(downloader, out var own) && own.credentials == credentials && own.proxy == proxy)
                return own.client;
            own = new OwnClient(credentials, proxy, createClient(credentials, proxy));
            ownClients.AddOrUpdate(downloader, own);
            return own.client;
        }
    }

    private static HttpClient createClient(ICredentials? credentials, IWebProxy? proxy)
    {
        var handler = new SocketsHttpHandler
        {
            Credentials = credentials ?? CredentialCache.DefaultCredentials,
            Proxy = proxy ?? HttpClient.DefaultProxy,
            UseProxy = true,
            AutomaticDecompression = DecompressionMethods.None,
        };
        return new HttpClient(handler);
    }

    private sealed record OwnClient(ICredentials? credentials, IWebProxy? proxy, HttpClient client);
}
