using System.Globalization;
using System.Text;

namespace Tavlo.ContentBuilder.Packaging;

/// <summary>
/// An nginx configuration that serves the content server's folder as the content server does: byte
/// ranges, ETag and Last-Modified, no symbolic links, no dot files (a rewrite's temporary files) and
/// nothing under "/console"; archives may be cached for a day, while "status" and the event-URL file
/// are cached for 10 seconds, which bounds how long a period switch takes to reach every player
/// behind a cache. Paths of its own (pid, logs) are relative, so it runs under any prefix:
/// <c>nginx -p PREFIX/ -c nginx.conf</c>.
/// </summary>
public static class NginxConfig
{
    public const string FileName = "nginx.conf";

    /// <summary>The port the configuration listens on; the same as the content server setting's default.</summary>
    public const int Port = 8642;

    /// <summary>How long a cache may keep "status" and the event-URL file, in seconds.</summary>
    public const int StatusCacheSeconds = 10;

    public static string Text(string serverFolder)
    {
        string root = Path.GetFullPath(serverFolder);
        var text = new StringBuilder();
        text.AppendLine("# Written by the content builder: serves the content server's folder. Run with");
        text.AppendLine("#   nginx -p PREFIX/ -c THIS_FILE");
        text.AppendLine("daemon off;");
        text.AppendLine("worker_processes auto;");
        text.AppendLine("pid nginx.pid;");
        text.AppendLine("error_log error.log warn;");
        text.AppendLine("events { worker_connections 8192; }");
        text.AppendLine("http {");
        text.AppendLine("    access_log off;");
        text.AppendLine("    types { text/plain txt; application/octet-stream bin; }");
        text.AppendLine("    default_type application/octet-stream;");
        text.AppendLine("    charset_types text/plain;");
        text.AppendLine("    charset utf-8;");
        text.AppendLine("    sendfile on;");
        text.AppendLine("    tcp_nopush on;");
        text.AppendLine("    keepalive_requests 10000;");
        text.AppendLine("    server {");
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"        listen 127.0.0.1:{Port};"));
        text.AppendLine(CultureInfo.InvariantCulture, $"        root \"{root.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)}\";");
        text.AppendLine("        disable_symlinks on;");
        text.AppendLine("        location / { add_header Cache-Control \"public, max-age=86400\"; }");
        text.AppendLine("        location ~ \"(^|/)\\.\" { return 404; }");
        text.AppendLine("        location ^~ /console { return 404; }");
        string shortLife = string.Create(CultureInfo.InvariantCulture, $"add_header Cache-Control \"public, max-age={StatusCacheSeconds}\";");
        text.AppendLine(CultureInfo.InvariantCulture, $"        location = /status {{ default_type \"text/plain\"; {shortLife} }}");
        text.AppendLine(CultureInfo.InvariantCulture, $"        location = /get-eventurl.txt {{ {shortLife} }}");
        text.AppendLine("    }");
        text.AppendLine("}");
        return text.ToString();
    }
}
