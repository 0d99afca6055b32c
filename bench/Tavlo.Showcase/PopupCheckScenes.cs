using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;
using Tavlo.Game;

namespace Tavlo.Showcase;

/// <summary>
/// Scenes for looking at the message box (reached with <c>--scene popup-check</c> and
/// <c>--scene popup-fade-check</c>): the title picture alone, with an error box opened over it,
/// fully shown, or held still once its fade-in is half way.
/// </summary>
public static class PopupCheckScenes
{
    public const string SHOWN = "popup-check";
    public const string FADING = "popup-fade-check";
    public const string TITLE = "エラー";
    public const string MESSAGE = "通信に失敗しました。\n電波の良い場所でもう一度お試しください。";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(SHOWN, scene => build(scene, hold: false));
        engine.Scenes.Register(FADING, scene => build(scene, hold: true));
    }

    private static void build(Scene scene, bool hold)
    {
        var canvas = scene.UiRoot("Canvas");
        canvas.Add(new Canvas());
        var picture = PictureCache.load(ContentPaths.TITLE_PICTURE);
        canvas.Add(new Image { Sprite = picture, Color = UISprites.tint(picture, UISprites.NIGHT) });
        scene.CreateObject("PopupCheck").AddComponent(new OpenAndHold { hold = hold });
    }

    /// <summary>Opens the box once the window has settled, so that the first long frame does not skip the fade.</summary>
    private sealed class OpenAndHold : Behaviour
    {
        private const int SettleFrames = 10;
        private const float HoldOpacity = 0.5f;

        public bool hold;

        private int _frames;
        private CanvasGroup? _group;

        protected override void Update()
        {
            if (++_frames != SettleFrames)
                return;
            InfoPopup.showPopup(TITLE, MESSAGE, null, 0);
            _group = Engine.Scenes.FindObjectOfType<InfoPopup>()?.GetComponent<CanvasGroup>();
        }

        protected override void LateUpdate()
        {
            if (!hold || _group is not { Alpha: >= HoldOpacity })
                return;
            Engine.Time.TimeScale = 0;
            Engine.Log.Info($"Message box held at opacity {_group.Alpha:0.00}");
            Enabled = false;
        }
    }
}
