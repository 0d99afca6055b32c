using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Tavlo.ContentServer;

/// <summary>
/// Serves a content folder as a static site on 127.0.0.1: the archives, "get-eventurl.txt" and
/// "status", with byte ranges, Content-Length, Last-Modified and Accept-Ranges. Nothing outside
/// the folder is reachable, not even through a symbolic link inside it.
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    private const string TextContentType = "text/plain; charset=utf-8";

    private readonly WebApplication _app;
    private readonly PhysicalFileProvider _files;
    private int _stopped;

    private ContentServerHost(WebApplication app, PhysicalFileProvider files, string root, string baseUrl)
    {
        _app = app;
        _files = files;
        Root = root;
        BaseUrl = baseUrl;
    }

    /// <summary>Absolute path of the served folder.</summary>
    public string Root { get; }

    /// <summary>Scheme, host and port, without a trailing slash, e.g. "http://127.0.0.1:37601".</summary>
    public string BaseUrl { get; }

    /// <summary>Starts serving <paramref name="root"/>; port 0 lets the system pick a free one.</summary>
    public static async Task<ContentServerHost> StartAsync(string root, int port = 0, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        string fullRoot = Path.GetFullPath(root);
        if (!Directory.Exists(fullRoot))
            throw new DirectoryNotFoundException($"Content folder not found: {fullRoot}");

        // The content root is the program's folder, never the served one, so nothing there
        // (an appsettings.json, say) is read as configuration.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.ConfigureKestrel(options => options.Listen(IPAddress.Loopback, port));
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // The host runs inside other programs: it must not take over their Ctrl+C or SIGTERM.
        builder.Services.AddSingleton<IHostLifetime, PassiveLifetime>();

        var app = builder.Build();
        var files = new PhysicalFileProvider(fullRoot);
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".txt"] = TextContentType;
        types.Mappings[".bin"] = "application/octet-stream";

        string realRoot = ServedPath.RealPath(fullRoot) ?? fullRoot;
        app.Use((context, next) => Guard(context, next, files, fullRoot, realRoot));

        // "/status" has no extension; it is mapped explicitly so it gets a text type. Routing
        // runs first, so the static file middleware leaves this path to the endpoint.
        app.MapMethods("/" + StatusFile.FileName, [HttpMethods.Get, HttpMethods.Head], () => ServeStatus(files));
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });

        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            files.Dispose();
            throw;
        }

        string address = app.Services.GetRequiredService<IServer>().Features
            .Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServerHost(app, files, fullRoot, address.TrimEnd('/'));
    }

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _files.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    // Only regular files reached without a link go out, so a link in the folder leaks
    // nothing; a range in a unit other than bytes is ignored, as HTTP asks, and the whole file sent.
    private static Task Guard(HttpContext context, RequestDelegate next, PhysicalFileProvider files, string root, string realRoot)
    {
        var file = files.GetFileInfo(context.Request.Path.Value ?? "");
        if (file.Exists && (file.PhysicalPath is null || !ServedPath.IsInside(root, realRoot, file.PhysicalPath)))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        string? range = context.Request.Headers.Range;
        if (range is not null && !range.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
            context.Request.Headers.Remove(HeaderNames.Range);
        return next(context);
    }

    private static IResult ServeStatus(PhysicalFileProvider files)
    {
        var file = files.GetFileInfo(StatusFile.FileName);
        if (!file.Exists || file.IsDirectory || file.PhysicalPath is null)
            return Results.NotFound();
        var tag = new EntityTagHeaderValue($"\"{file.LastModified.UtcTicks:x}{file.Length:x}\"");
        return TypedResults.PhysicalFile(file.PhysicalPath, TextContentType, lastModified: file.LastModified,
            entityTag: tag, enableRangeProcessing: true);
    }

    private sealed class PassiveLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
