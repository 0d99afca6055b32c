using Tavlo.Engine.Audio;
using Tavlo.Engine.Devices;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Net;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Storage;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Timing;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;
using Tavlo.Engine.Video;

namespace Tavlo.Engine.Hosting;

/// <summary>
/// One running engine: its clock, scenes, tasks and services. Everything happens on the thread that
/// calls <see cref="Step"/>; background work completes into state that the frame loop polls.
/// There is no static engine state, so several engines (headless tests) can run side by side.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly List<IFrameSystem> _systems = [];
    private bool _shutDown;
    private FontLibrary? _fonts;
    private readonly Task<FontLibrary>? _fontsReading;

    public GameEngine(EngineOptions options)
    {
        Log = options.Log;
        Time = new FrameTime { MaxDeltaTime = options.MaxDeltaTime };
        Lifecycle = new Lifecycle(this, Log);
        Tasks = new TaskRunner(Time, Log);
        Scenes = new SceneManager(this) { CollectOnSceneChange = options.CollectOnSceneChange };
        Templates = new TemplateRegistry();
        Tweens = new TweenRunner(this);
        AddSystem(Tweens);
        Folders = options.Folders ?? AppFolders.Default(null);
        Preferences = new PreferenceStore(Path.Combine(Folders.PersistentData, PreferenceStore.DefaultFileName), Log);
        Clock = options.Clock ?? new SystemClock();
        Random = options.Random ?? new SystemRandomSource();
        Network = options.Network ?? new SystemNetworkReachability();
        Http = new HttpFetcher(Log);
        AddSystem(new HttpPollSystem(Http));
        Graphics = options.Graphics ?? new NullGraphicsDevice();
        Input = new InputState(options.InputDevice ?? new SimulatedInputDevice());
        AddSystem(new InputSystem());
        _fonts = options.Fonts;
        _fontsReading = options.FontsReading;
        var events = new EventSystem();
        events.Attach(this);
        AddSystem(events);
        AddSystem(new CanvasRenderSystem());
        Audio = options.Audio ?? new NullAudioDevice();
        SoundMix = new SoundMix();
        AddSystem(new AudioSystem(Audio));
        VideoDecoders = options.VideoDecoders ?? new NullVideoDecoderFactory();
        AddSystem(new VideoSystem());
        Cameras = options.Cameras ?? new NoCameraDevices();
        Gyroscope = new Gyroscope(options.Gyroscope ?? new NoGyroscope());
        AddSystem(Gyroscope);
        Permissions = options.Permissions ?? new SettablePermissions();
        Window = options.Window ?? new HeadlessWindowControl();
    }

    public Log Log { get; }

    public FrameTime Time { get; }

    public SceneManager Scenes { get; }

    public TaskRunner Tasks { get; }

    public TemplateRegistry Templates { get; }

    public TweenRunner Tweens { get; }

    public AppFolders Folders { get; }

    /// <summary>The preference store in the persistent-data folder; saved again when the engine shuts down.</summary>
    public PreferenceStore Preferences { get; }

    /// <summary>GETs whose state is published at the start of every frame.</summary>
    public HttpFetcher Http { get; }

    public IClock Clock { get; }

    public IRandomSource Random { get; }

    public INetworkReachability Network { get; }

    public IGraphicsDevice Graphics { get; }

    public IAudioDevice Audio { get; }

    /// <summary>The volume of music and of effects over every sound source.</summary>
    public SoundMix SoundMix { get; }

    /// <summary>Opens movies for <see cref="VideoPlayer"/>s.</summary>
    public IVideoDecoderFactory VideoDecoders { get; }

    public ICameraDevices Cameras { get; }

    public Gyroscope Gyroscope { get; }

    public IPermissions Permissions { get; }

    /// <summary>Full screen and the window's size, as the game's settings change them.</summary>
    public IWindowControl Window { get; }

    /// <summary>This frame's touches, pointer, keys and typed text.</summary>
    public InputState Input { get; }

    /// <summary>The interface faces and their glyph atlas, loaded on first use (a clear error when no Japanese font exists).</summary>
    public FontLibrary Fonts => _fonts ??= _fontsReading?.GetAwaiter().GetResult() ?? FontLibrary.Load(Log);

    public bool IsFontsLoaded => _fonts is not null;

    /// <summary>Interface events: what is under the pointer, the selected control.</summary>
    public EventSystem UI => GetSystem<EventSystem>()!;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop and calls <see cref="Shutdown"/>.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    internal Lifecycle Lifecycle { get; }

    /// <summary>Raised after an object tree was destroyed (tweens and other owners let go of it).</summary>
    public event Action<GameObject>? ObjectDestroyed
    {
        add => Lifecycle.ObjectDestroyed += value;
        remove => Lifecycle.ObjectDestroyed -= value;
    }

    /// <summary>Adds a service that takes part in the frame loop (polling, physics, drawing).</summary>
    public void AddSystem(IFrameSystem system)
    {
        // After every system of an equal or lower order, so that equal orders run in the order they were added.
        _systems.Insert(_systems.FindLastIndex(s => s.Order <= system.Order) + 1, system);
    }

    public T? GetSystem<T>() where T : class
    {
        // Asked for every frame: a plain loop makes no garbage.
        foreach (var system in _systems)
        {
            if (system is T found)
                return found;
        }
        return null;
    }

    /// <summary>Creates an object under <paramref name="parent"/>'s scene, or in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null, Transform? transform = null)
        => (parent?.GameObject.Scene ?? Scenes.ActiveScene).CreateObject(name, parent, transform);

    public GameObject Instantiate(Template template, Transform? parent = null)
        => template.Instantiate(parent?.GameObject.Scene ?? Scenes.ActiveScene, parent);

    /// <summary>Destroys a component (a transform: its whole object) at the end of the frame.</summary>
    public void Destroy(Component component) => Lifecycle.RequestDestroy(component);

    /// <summary>
    /// Runs one frame. NOTE: the order is the engine's contract and behaviours rely on it:
    /// scene switch → input and polling systems → physics → Start/Update → tasks → tweens and other
    /// post-task systems → LateUpdate → draw → end-of-frame tasks → destruction of what was destroyed.
    /// </summary>
    public void Step(float unscaledDeltaSeconds)
    {
        if (_shutDown)
            throw new InvalidOperationException("The engine has been shut down.");
        Time.BeginFrame(unscaledDeltaSeconds);
        Scenes.ApplyPending();
        RunSystems(FramePhase.BeginFrame);
        RunSystems(FramePhase.Physics);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Tasks.ResumeFrame();
        RunSystems(FramePhase.AfterTasks);
        Lifecycle.RunLateUpdate();
        RunSystems(FramePhase.Draw);
        Tasks.ResumeEndOfFrame();
        Lifecycle.CommitDestroys();
        RunSystems(FramePhase.EndFrame);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>The application was paused (minimised) or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        IsPaused = paused;
        Lifecycle.Broadcast(nameof(Behaviour.OnApplicationPause), b => b.OnApplicationPause(paused));
    }

    public void NotifyFocus(bool focused)
    {
        IsFocused = focused;
        Lifecycle.Broadcast(nameof(Behaviour.OnApplicationFocus), b => b.OnApplicationFocus(focused));
    }

    /// <summary>Quit notifications, then every object is destroyed, the preferences saved and the systems released.</summary>
    public void Shutdown()
    {
        if (_shutDown)
            return;
        Lifecycle.Broadcast(nameof(Behaviour.OnApplicationQuit), static b => b.OnApplicationQuit());
        foreach (var root in Scenes.AllRoots())
            Lifecycle.DestroyNow(root);
        Preferences.Save();
        foreach (var system in _systems.ToArray())
        {
            try
            {
                system.Shutdown();
            }
            catch (Exception ex)
            {
                Log.Error($"Shutting down {system.GetType().Name} failed", ex);
            }
        }
        Http.Dispose();
        _shutDown = true;
    }

    public void Dispose() => Shutdown();

    private void RunSystems(FramePhase phase)
    {
        foreach (var system in _systems)
        {
            if (system.Phase != phase)
                continue;
            try
            {
                system.Run(this);
            }
            catch (Exception ex)
            {
                Log.Error($"{system.GetType().Name} failed in the {phase} phase", ex);
            }
        }
    }
}
