using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;
using Tavlo.Game;

namespace Tavlo.Showcase;

/// <summary>
/// The title screen with a transition to the map held still at half opacity, for looking at the
/// cover (<c>--scene transition-check</c>).
/// </summary>
public static class TransitionCheckScene
{
    public const string Name = "transition-check";

    public static void Register(GameEngine engine)
        => engine.Scenes.Register(Name, scene => scene.CreateObject("TransitionCheck").AddComponent(new HalfCoverHold()).GameObject.DontDestroyOnLoad());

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
