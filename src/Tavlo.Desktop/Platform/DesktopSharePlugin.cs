using System.Globalization;
using System.Text;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Storage;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.Desktop;

/// <summary>
/// The desktop's share plug-in. Each of the four share methods keeps the picture and the text in the
/// share folder ("Shared" in the photo album, under the configured media folder), one pair per share
/// that never replaces an earlier one, then opens the service's web share page in the browser when
/// there is one. The work runs off the engine's thread; the answer (a <see cref="ShareAnswer"/>: "ok"
/// with the page's outcome and the kept picture, or "failed") reaches <see cref="SNSModule.OnShared"/>
/// of "SNSListener" on a later frame. "openShareFolder" shows the share folder in the file manager.
/// </summary>
public sealed class DesktopSharePlugin : INativeObject
{
    public const string ShareFolderName = "Shared";
    public const string Success = ShareAnswer.OK;
    public const string Failure = ShareAnswer.FAILED;

    private readonly NativeBridge _bridge;
    private readonly Log _log;
    private readonly Func<string, bool> _openBrowser;
    private readonly Func<string, bool> _openFolder;
    private readonly Func<DateTime> _now;
    private readonly object _naming = new();

    public DesktopSharePlugin(NativeBridge bridge, Log log, string shareFolder, Func<string, bool>? openBrowser = null, Func<DateTime>? now = null, Func<string, bool>? openFolder = null)
    {
        _openFolder = openFolder ?? DesktopBrowser.OpenFolder;
        _bridge = bridge;
        _log = log;
        ShareFolder = shareFolder;
        _openBrowser = openBrowser ?? DesktopBrowser.Open;
        _now = now ?? (() => DateTime.Now);
    }

    public string ShareFolder { get; }

    /// <summary>Offers the plug-in to the game under its class name, sharing into the album's folder of the configured media folder.</summary>
    public static void Register(GameEngine engine, TavloSettings settings)
    {
        var bridge = NativeBridge.Of(engine);
        string folder = Path.Combine(Platform.DesktopDevices.MediaFolder(settings), "Pictures", settings.ProductName, ShareFolderName);
        bridge.Register(SNSModule.CLASS_NAME, () => new DesktopSharePlugin(bridge, engine.Log, folder));
    }

    public void Call(string method, params object?[] args)
    {
        if (method == SNSModule.OPEN_FOLDER_METHOD)
        {
            openShareFolder();
            return;
        }
        if (!ShareWebPages.Methods.Contains(method))
            throw new MissingMethodException($"The share plug-in has no method \"{method}\"");
        string text = args.Length > 0 ? args[0] as string ?? "" : "";
        string imagePath = args.Length > 1 ? args[1] as string ?? "" : "";
        // Copied before the call returns: the game replaces its picture with the next share.
        var picture = ReadPicture(imagePath);
        Task.Run(() => _bridge.SendMessage(SNSModule.LISTENER_NAME, nameof(SNSModule.OnShared), Share(method, text, picture).format()));
    }

    /// <summary>Only the plug-in's own folder is ever opened, whatever the game passes.</summary>
    private void openShareFolder()
    {
        try
        {
            Directory.CreateDirectory(ShareFolder);
            if (!_openFolder(ShareFolder))
                _log.Info($"Share: no file manager to open {ShareFolder}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Share: the share folder {ShareFolder} could not be opened: {ex.Message}");
        }
    }

    private byte[]? ReadPicture(string imagePath)
    {
        try
        {
            return File.ReadAllBytes(imagePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warning($"Share: the picture {imagePath} cannot be read: {ex.Message}");
            return null;
        }
    }

    private ShareAnswer Share(string method, string text, byte[]? picture)
    {
        if (picture is null)
            return ShareAnswer.FAILURE;
        string stem;
        try
        {
            Directory.CreateDirectory(ShareFolder);
            stem = Reserve();
            // Each replaces its name in one step, so a kill leaves no torn picture or text.
            AtomicFile.WriteAllBytes(stem + ".png", picture);
            AtomicFile.WriteAllBytes(stem + ".txt", Encoding.UTF8.GetBytes(text));
            _log.Info($"Share {method}: saved {stem}.png and its text");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Share {method}: the share folder {ShareFolder} cannot be written: {ex.Message}");
            return ShareAnswer.FAILURE;
        }
        bool? opened = null;
        if (ShareWebPages.For(method, text) is { } page)
        {
            opened = false;
            try
            {
                opened = _openBrowser(page);
                if (opened == false)
                    _log.Info($"Share {method}: no browser to open the share page");
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                _log.Warning($"Share {method}: the browser did not start: {ex.Message}");
            }
        }
        return new ShareAnswer(true, opened, stem + ".png");
    }

    /// <summary>A file stem for this share that no earlier share holds: the time, and a number when two come in one second.</summary>
    private string Reserve()
    {
        lock (_naming)
        {
            string stamp = "share_" + _now().ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
            string stem = Path.Combine(ShareFolder, stamp);
            for (int n = 2; File.Exists(stem + ".png") || File.Exists(stem + ".txt"); n++)
                stem = Path.Combine(ShareFolder, stamp + "_" + n.ToString(CultureInfo.InvariantCulture));
            // Taken now, so a share running beside this one picks another name.
            using (File.Create(stem + ".png"))
            {
            }
            return stem;
        }
    }
}
