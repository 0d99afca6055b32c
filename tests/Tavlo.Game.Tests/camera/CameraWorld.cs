using Tavlo.Engine.Devices;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;

namespace Tavlo.Game.Tests;

/// <summary>
/// The whole game on a headless engine with the test-pattern camera (or the given one, which may be
/// broken), settable runtime permissions
/// and a <see cref="FakeUtilsPlugin"/> whose album is a temporary media folder; the game counts as
/// started, so the photo scenes open without going through loading.
/// </summary>
public sealed class CameraWorld : IDisposable
{
    private readonly GameSandbox _sandbox;

    public CameraWorld(int rotationAngle = 0, bool mirrored = false, bool withCamera = true, SyntheticCameraDevices? cameras = null)
    {
        Cameras = cameras ?? new SyntheticCameraDevices { RotationAngle = rotationAngle, VerticallyMirrored = mirrored };
        _sandbox = new GameSandbox(options: new EngineOptions
        {
            Cameras = withCamera ? Cameras : new NoCameraDevices(),
            Permissions = Permissions,
        });
        GameSetup.register(Engine);
        MediaFolder = Path.Combine(_sandbox.Root, "media");
        Plugin = new FakeUtilsPlugin(NativeBridge.Of(Engine), MediaFolder);
        NativeBridge.Of(Engine).Register(BaseUtils.CLASS_NAME, () => Plugin);
        AppModel.getInstance()!.init();
    }

    public SyntheticCameraDevices Cameras { get; }

    public SettablePermissions Permissions { get; } = new();

    public FakeUtilsPlugin Plugin { get; }

    public string MediaFolder { get; }

    public string Album => Path.Combine(MediaFolder, "Pictures", GameRuntime.Settings.ProductName);

    public HeadlessHost Host => _sandbox.Host;

    public GameEngine Engine => Host.Engine;

    public GameSandbox Sandbox => _sandbox;

    public string DataFolder => Engine.Folders.PersistentData;

    /// <summary>Loads a scene and steps the frame that builds and starts it.</summary>
    public void Open(string sceneName)
    {
        Engine.Scenes.Load(sceneName);
        Host.Step();
    }

    public T Find<T>() where T : class => Engine.Scenes.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException("No " + typeof(T).Name + " in the scene");

    public InfoPopup? OpenPopup => Engine.Scenes.FindObjectsOfType<InfoPopup>().FirstOrDefault(p => !p.IsDestroyed);

    /// <summary>Closes the open message box as its close control does, and steps until it is gone.</summary>
    public void ClosePopup()
    {
        var popup = OpenPopup ?? throw new InvalidOperationException("No message box is open");
        popup.m_PopupFx!.closePopup();
        Host.StepSeconds(0.2f);
    }

    public string[] Photos(string folder) => Directory.Exists(folder)
        ? Directory.GetFiles(folder, CommonData.ScreenShotPrefix + "*").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray()
        : [];

    public void Dispose() => _sandbox.Dispose();
}
