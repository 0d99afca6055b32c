using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Tavlo.ContentServer.Tests;

/// <summary>An HTTP client whose connections come from a loopback address of its own (127.0.0.N), as another player's would.</summary>
public static class LoopbackClient
{
    public static HttpClient From(string address)
    {
        var local = IPAddress.Parse(address);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler);
    }

    /// <summary>Fetches <paramref name="url"/>, or the byte range from..to of it, and returns the body.</summary>
    public static async Task<byte[]> FetchAsync(this HttpClient http, string url, long? from = null, long? to = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (from is not null)
            request.Headers.Range = new RangeHeaderValue(from, to);
        using var reply = await http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadAsByteArrayAsync();
    }
}
