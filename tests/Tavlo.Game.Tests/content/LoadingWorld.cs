using System.Text;
using Tavlo.ContentServer;
using Tavlo.Engine.Platform;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>
/// The whole game headless, with the built resources, a streaming-assets folder of its own and a
/// real content server on loopback serving a folder of its own (filled from the built server folder).
/// </summary>
public sealed class LoadingWorld : IDisposable
{
    public static readonly string Built = AppContext.BaseDirectory;
    public static readonly string BuiltServer = Path.Combine(Built, "ContentServer");

    public LoadingWorld(float timeStep = 1f / 60f)
    {
        World = new GameWorld(timeStep);
        if (Engine.Templates.Find(InfoPopup.PREFAB_PATH) is null)
            PopupInfoTemplate.register(Engine);
        string root = Path.GetDirectoryName(World.Host.Folders.PersistentData)!;
        ServerRoot = Path.Combine(root, "server");
        StreamingAssets = Path.Combine(root, "streaming");
        Directory.CreateDirectory(ServerRoot);
        Directory.CreateDirectory(StreamingAssets);
        Directory.CreateDirectory(World.Host.Folders.PersistentData);
        GameRuntime.Folders = new AppFolders(World.Host.Folders.PersistentData, StreamingAssets, Path.Combine(Built, "Resources"));
        File.WriteAllText(Path.Combine(ServerRoot, "get-eventurl.txt"), "-1");
    }

    public GameWorld World { get; }

    public Tavlo.Engine.Hosting.GameEngine Engine => World.Engine;

    public string ServerRoot { get; }

    public string StreamingAssets { get; }

    public ContentServerHost? Server { get; private set; }

    public string PersistentPath(string name) => Path.Combine(World.Host.Folders.PersistentData, name);

    public ServerDataManager Store => ServerDataManager.getInstance()!;

    /// <summary>The live loading controller, or null.</summary>
    public LoadingScene? Scene => Engine.Scenes.FindObjectOfType<LoadingScene>();

    public async Task StartServerAsync(int port = 0)
    {
        Server = await ContentServerHost.StartAsync(ServerRoot, port);
        GameRuntime.Settings = GameRuntime.Settings.With(contentServer: Server.BaseUrl);
    }

    public async Task StopServerAsync()
    {
        if (Server is not null)
            await Server.StopAsync();
    }

    /// <summary>Copies the named built archives into the served folder.</summary>
    public void Serve(params string[] fileNames)
    {
        foreach (string name in fileNames)
            File.Copy(Path.Combine(BuiltServer, name), Path.Combine(ServerRoot, name), overwrite: true);
    }

    /// <summary>A resource configuration with the built-in icon archive and the given downloaded ones, based at <paramref name="baseLine"/>.</summary>
    public void WriteConfig(string baseLine, params string[] fileNames)
    {
        var text = new StringBuilder(baseLine + "\nassetbundle|assetbundle_s|in_resources\nservanticon|servanticon.bin|true\n");
        foreach (string name in fileNames)
            text.Append(Path.GetFileNameWithoutExtension(name)).Append('|').Append(name).Append("|false\n");
        File.WriteAllBytes(Path.Combine(StreamingAssets, "resource_config_low.txt"), EncryptUtils.encryptAES(Encoding.UTF8.GetBytes(text.ToString())));
    }

    public void UseBuiltConfig()
        => File.Copy(Path.Combine(Built, "StreamingAssets", "resource_config_low.txt"), Path.Combine(StreamingAssets, "resource_config_low.txt"), overwrite: true);

    /// <summary>The open message boxes.</summary>
    public List<InfoPopup> Popups => Engine.Scenes.FindObjectsOfType<InfoPopup>();

    /// <summary>Waits (in real time, for the server) until a message box is open and returns it.</summary>
    public InfoPopup WaitForPopup()
    {
        StepUntil(() => Popups.Count > 0);
        return Popups[0];
    }

    public static string MessageOf(InfoPopup popup) => popup.m_LbMessage!.Value;

    /// <summary>Closes a box as its close button does and steps until it has gone.</summary>
    public void Close(InfoPopup popup)
    {
        popup.m_PopupFx!.closePopup();
        World.Host.StepUntil(() => popup.IsDestroyed || popup.GameObject.IsDestroyed);
    }

    /// <summary>Steps until the active scene is <paramref name="sceneName"/>, letting real time pass for downloads.</summary>
    public void WaitForScene(string sceneName, int seconds = 60)
        => StepUntil(() => World.ActiveScene == sceneName && Engine.Scenes.FindObjectOfType<SceneReplaceView>() is null, seconds);

    /// <summary>Steps in real time until <paramref name="condition"/> holds; a timeout names the scene and the last log lines.</summary>
    public void StepUntil(Func<bool> condition, int seconds = 30)
    {
        try
        {
            World.Host.StepUntilBackground(condition, TimeSpan.FromSeconds(seconds));
        }
        catch (TimeoutException e)
        {
            var tail = World.Log.Entries.Where(l => !l.Message.StartsWith("Waiting to get correct time", StringComparison.Ordinal)).TakeLast(12).Select(l => l.Level + " " + l.Message);
            throw new TimeoutException($"{e.Message} in scene {World.ActiveScene}; last log lines:\n{string.Join("\n", tail)}", e);
        }
    }

    public void Dispose()
    {
        StopServerAsync().GetAwaiter().GetResult();
        World.Dispose();
    }
}
