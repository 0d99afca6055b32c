using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;
using Tavlo.Engine.Video;
using Tavlo.Game;

namespace Tavlo.Showcase;

/// <summary>
/// The opening movie played full-screen with its sound, for looking at the movie path in the window
/// (<c>--scene movie</c>). When it cannot be played a line says so; when it ends the program quits.
/// </summary>
public static class MovieScene
{
    public const string Name = "movie";


    public const string ErrorMessage = "ムービーを再生できません";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var root = scene.UiRoot("Canvas");
        root.Add(new Canvas());
        root.Child("Backdrop").Fill().Add(new Image { Color = Color.Black, RaycastTarget = false });

        var screen = root.Child("Movie").Fill();
        screen.GameObject.SetActive(false);
        var picture = screen.Add(new RawImage { RaycastTarget = false });
        screen.Add(new AudioSource { PlayOnAwake = false });
        var player = screen.Add(new VideoPlayer { Url = ContentPaths.OPENING_MOVIE, TargetImage = picture });

        var message = root.Child("Message").Pin(Anchor.TopLeft, new Vector2(900, 120), new Vector2(90, -900));
        message.Add(new Text { Value = ErrorMessage, FontSize = 56, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Bold = true });
        message.GameObject.SetActive(false);

        player.ErrorReceived += (_, _) => message.GameObject.SetActive(true);
        player.LoopPointReached += p =>
        {
            p.Engine.Log.Info($"The movie ended after {p.Time:0.00} s");
            p.Engine.Quit();
        };
        screen.GameObject.SetActive(true);
    }
}
