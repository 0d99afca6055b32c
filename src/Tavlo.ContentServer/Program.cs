using System.Globalization;
using System.Runtime.InteropServices;
using Tavlo.Settings;

namespace Tavlo.ContentServer;

/// <summary>
/// The content server as a program: serves a content folder until stopped, or, with --status,
/// rewrites the folder's "status" file and exits.
/// </summary>
public static class Program
{
    private const string Usage =
        """
        Usage: Tavlo.ContentServer --root DIR [--port N] [--status normal|warning|ended]

          --root DIR      content folder to serve (get-eventurl.txt, status, archives)
          --port N        port on 127.0.0.1 (default: the port of the content server setting; 0 = any free port)
          --status S      rewrite DIR/status for the event period S, offer the ending reply
                          (get-eventurl.ending.txt) as get-eventurl.txt for warning and ended
                          and "-1" for normal, then exit; a running server serves the new files at once

        With an operator password (OperatorPassword in tavlo.settings.json next to the program, or
        TAVLO_OPERATOR_PASSWORD), the server also serves the operator console at /console.
          --help          show this text
        """;

    public static int Main(string[] args)
    {
        string? root = null, status = null, portText = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            if (arg is not ("--root" or "--port" or "--status"))
                return Fail($"Unknown option: {arg}");
            if (i + 1 >= args.Length)
                return Fail($"Option {arg} needs a value.");
            string value = args[++i];
            switch (arg)
            {
                case "--root": root = value; break;
                case "--port": portText = value; break;
                default: status = value; break;
            }
        }
        if (root is null)
            return Fail("Option --root is required.");

        TavloSettings settings;
        try
        {
            settings = TavloSettings.Load();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"Cannot read the settings: {e.Message}");
            return 1;
        }

        if (status is not null)
        {
            if (!StatusFile.Names.Contains(status))
                return Fail($"Unknown status \"{status}\"; expected normal, warning or ended.");
            try
            {
                if (!EventPeriod.Set(root, status, settings))
                    Console.WriteLine($"No {EventUrlFile.EndingReplyFileName} in {root}: {EventUrlFile.FileName} is left as it was");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot write the status file: {e.Message}");
                return 1;
            }
            Console.WriteLine($"Event status set to {status} in {Path.Combine(Path.GetFullPath(root), StatusFile.FileName)}");
            return 0;
        }

        int port = new Uri(settings.ContentServer).Port;
        if (portText is not null
            && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535))
            return Fail($"Invalid port: {portText}");

        return ServeAsync(root, port, settings).GetAwaiter().GetResult();
    }

    private static async Task<int> ServeAsync(string root, int port, TavloSettings settings)
    {
        using var stop = new CancellationTokenSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        ContentServerHost host;
        try
        {
            host = await ContentServerHost.StartAsync(root, port, new ContentServerOptions { Settings = settings }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Cannot serve {root} on port {port}: {e.Message}");
            return 1;
        }

        await using (host.ConfigureAwait(false))
        {
            Console.WriteLine($"Serving {host.Root} at {host.BaseUrl} (Ctrl+C stops)");
            Console.WriteLine(string.IsNullOrEmpty(settings.OperatorPassword)
                ? "The operator console is off: no operator password is set (OperatorPassword in the settings file, or TAVLO_OPERATOR_PASSWORD)"
                : $"Operator console at {host.BaseUrl}/console, changes logged in {AuditLog.PathFor(host.Root)}");
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
        Console.WriteLine("Stopped");
        return 0;

        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
