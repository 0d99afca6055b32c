using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;
using Tavlo.Engine.Video;

namespace Tavlo.Desktop;

/// <summary>
/// The opening movie played full-screen with its sound, for looking at the movie path in the window
/// (<c>--scene movie</c>). When it cannot be played a line says so; when it ends the program quits.
/// </summary>
public static class MovieScene
{
    public const string Name = "movie";

    public const string MovieFile = "opening.mp4";

    public const string ErrorMessage = "ムービーを再生できません";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "Canvas");
        var root = canvas.Transform;
        UiBuilder.AddImage(UiBuilder.Fill(scene, "Backdrop", root), Color.Black).RaycastTarget = false;

        var screen = UiBuilder.Fill(scene, "Movie", root);
        screen.GameObject.SetActive(false);
        var picture = screen.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        screen.GameObject.AddComponent(new AudioSource { PlayOnAwake = false });
        var player = screen.GameObject.AddComponent(new VideoPlayer { Url = MovieFile, TargetImage = picture });

        var message = UiBuilder.Place(scene, "Message", root, 90, 900, 900, 120);
        UiBuilder.AddText(message, ErrorMessage, 56, Color.White, TextAnchor.MiddleCenter, bold: true);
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
