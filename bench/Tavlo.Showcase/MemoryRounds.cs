using Tavlo.Desktop;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Game;

namespace Tavlo.Showcase;

/// <summary>
/// Plays the road title → loading → map → title <see cref="Rounds"/> times and quits, for following
/// memory over rounds (reached with <c>--scene memory-rounds</c> on a returning player's data folder,
/// with <c>--memory-report</c>). On the title it goes on as a tap does; on the map it goes back the
/// way the event-ending controller sends a player back, as if its confirm popup had been closed.
/// Each scene is left only after it has settled, so its pictures were drawn and its collection ran.
/// </summary>
public static class MemoryRounds
{
    public const string Scene = "memory-rounds";
    public const int Rounds = 10;

    public static void Register(GameEngine engine)
        => engine.Scenes.Register(Scene, scene => scene.CreateObject("MemoryRounds").AddComponent(new Driver()).GameObject.DontDestroyOnLoad());

    private sealed class Driver : Behaviour
    {
        private const int SettleFrames = 120;

        private string _scene = "";
        private int _frames;
        private int _round;

        protected override void Start() => Engine.Scenes.Load(SceneName.START);

        protected override void Update()
        {
            string active = Engine.Scenes.ActiveScene.Name;
            if (active != _scene)
            {
                _scene = active;
                _frames = 0;
            }
            if (++_frames != SettleFrames)
                return;
            if (active == SceneName.START && StartScene.Instance is { } title)
            {
                MemoryReport.Print(_round == 0 ? "on the title before the first round" : $"on the title after round {_round} of {Rounds}");
                if (_round == Rounds)
                    Engine.Quit();
                else
                    title.touchScreen();
            }
            else if (active == SceneName.MAP && GameEndingManager.Instance is { } events)
            {
                _round++;
                events.onCloseConfirm();
            }
        }
    }
}
