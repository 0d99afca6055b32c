using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Net.Http.Headers;

namespace Tavlo.ContentServer;

/// <summary>
/// Serves the files of the content folder with byte ranges, Content-Length, Last-Modified and ETag. The
/// length, the dates and the body all come from one open handle, so a file replaced while it is being
/// served goes out whole in its old or its new form. Only regular files reached without a link go out,
/// nothing under the console's path, and no dot file (the temporary files of a rewrite).
/// </summary>
internal sealed class ServedFiles
{
    public const string TextContentType = "text/plain; charset=utf-8";

    private readonly PhysicalFileProvider _files;
    private readonly string _root;
    private readonly string _realRoot;
    private readonly FileExtensionContentTypeProvider _types = new();

    public ServedFiles(PhysicalFileProvider files, string root)
    {
        _files = files;
        _root = root;
        _realRoot = ServedPath.RealPath(root) ?? root;
        _types.Mappings[".txt"] = TextContentType;
        _types.Mappings[".bin"] = "application/octet-stream";
    }

    /// <summary>True for "/console" and everything under it, in any letter case.</summary>
    public static bool IsConsolePath(PathString path)
        => path.StartsWithSegments(OperatorConsole.BasePath, StringComparison.OrdinalIgnoreCase);

    public IResult Serve(HttpContext context)
    {
        var path = context.Request.Path;
        if (IsConsolePath(path))
            return Results.NotFound();
        var file = _files.GetFileInfo(path.Value ?? "");
        if (!file.Exists || file.IsDirectory || file.PhysicalPath is null || !ServedPath.IsInside(_root, _realRoot, file.PhysicalPath))
            return Results.NotFound();

        FileStream stream;
        try
        {
            stream = new FileStream(file.PhysicalPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
                bufferSize: 0, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Removed or replaced by a folder between the look-up and the open.
            return Results.NotFound();
        }

        long length = stream.Length;
        DateTimeOffset? modified = null;
        EntityTagHeaderValue? tag = null;
        if (LastWritten(stream) is { } written)
        {
            // Whole seconds, as the header carries them, so If-Modified-Since compares equal.
            modified = new DateTimeOffset(written.Ticks - written.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
            tag = new EntityTagHeaderValue($"\"{written.Ticks:x}{length:x}\"");
        }

        // A range in a unit other than bytes is ignored, as HTTP asks, and the whole file sent.
        string? range = context.Request.Headers.Range;
        if (range is not null && !range.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
            context.Request.Headers.Remove(HeaderNames.Range);

        string type = Path.GetFileName(file.PhysicalPath) == StatusFile.FileName ? TextContentType
            : _types.TryGetContentType(file.PhysicalPath, out var known) ? known : "application/octet-stream";
        return TypedResults.Stream(stream, type, lastModified: modified, entityTag: tag, enableRangeProcessing: true);
    }

    // A file dated outside the range of a date (before the year 1, after 9999) goes out without a date.
    private static DateTime? LastWritten(FileStream stream)
    {
        try
        {
            return File.GetLastWriteTimeUtc(stream.SafeFileHandle);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}
