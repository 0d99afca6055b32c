using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Engine.UI;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.Desktop;

/// <summary>
/// Puts the game into the program's engine: its settings, every scene and template (the title
/// places the event-ending controller, which reads the flags before the title initialises the
/// models), and the moment the event ends by itself when the command line moves it. Also registers
/// <see cref="TransitionCheckScene"/> (reached with <c>--scene transition-check</c>): the title
/// screen with a transition to the map held still at half opacity, for looking at the cover.
/// </summary>
public static class GameBootstrap
{
    public const string FirstScene = GameSetup.FIRST_SCENE;

    public const string TransitionCheckScene = "transition-check";

    /// <summary>Starts reading what the first scene shows on workers, before the window opens.</summary>
    public static void Preload(AppFolders folders) => StartSceneLayout.preload(folders.Resources);

    /// <param name="eventEnd">Moves the moment at which the event ends by itself; null takes the settings' event end.</param>
    public static void Register(GameEngine engine, TavloSettings settings, DateTime? eventEnd = null)
    {
        GameRuntime.Settings = settings;
        EncryptUtils.configure(settings);
        GameSetup.register(engine);
        // The shipped event ends when the settings say; the command line can move it for checks.
        GameEndingManager.m_TimeEnd = eventEnd ?? settings.EventEndTime();
        engine.Scenes.Register(TransitionCheckScene, scene =>
        {
            var holder = scene.CreateObject("TransitionCheck").AddComponent(new HalfCoverHold());
            holder.GameObject.DontDestroyOnLoad();
        });
        PopupCheckScenes.Register(engine);
        MemoryRounds.Register(engine);
    }

    /// <summary>Opens the title, starts a transition to the map and freezes game time once the cover is half opaque.</summary>
    private sealed class HalfCoverHold : Behaviour
    {
        private const int SettleFrames = 10;

        private int _frames;
        private bool _started;

        protected override void Start() => Engine.Scenes.Load(SceneName.START);

        protected override void Update()
        {
            if (_started)
            {
                var cover = Engine.Scenes.FindObjectOfType<SceneReplaceView>()?.GetComponent<CanvasGroup>();
                if (cover is { Alpha: >= 0.5f })
                {
                    Engine.Time.TimeScale = 0;
                    Engine.Log.Info($"Transition cover held at opacity {cover.Alpha:0.00}");
                    Enabled = false;
                }
                return;
            }
            if (++_frames < SettleFrames)
                return;
            _started = true;
            SceneUtils.loadScene(SceneName.MAP, 0.5f, null);
        }
    }
}
