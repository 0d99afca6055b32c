using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Desktop;

/// <summary>
/// A screen of the interface toolkit's parts for looking at and for the window checks: Japanese text
/// at two sizes, a button, a scroll view and an input field holding kanji, on flat colours whose
/// places the checks know.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    public const string Message = "サーバーとの通信に失敗しました";

    public const string InputText = "漢字を入力：東京都千代田区";

    /// <summary>The screen's colours and where each fills a plain area, in reference pixels.</summary>
    public static readonly Color Background = Color.ParseHex("#F4EBDD");
    public static readonly Color Header = Color.ParseHex("#2E5A88");
    public static readonly Color ButtonFace = Color.ParseHex("#E0703A");
    public static readonly Color ScrollBack = Color.ParseHex("#DCE7D3");
    public static readonly Color InputBack = Color.White;
    public static readonly Color Ink = Color.ParseHex("#27221C");

    public static readonly RectF HeaderRect = new(0, 0, 1080, 240);
    public static readonly RectF ButtonRect = new(340, 760, 400, 140);
    public static readonly RectF ScrollRect = new(90, 980, 900, 560);
    public static readonly RectF InputRect = new(90, 1620, 900, 140);

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "Canvas");
        var root = canvas.Transform;
        UiBuilder.AddImage(UiBuilder.Fill(scene, "Background", root), Background).RaycastTarget = false;

        var header = Place(scene, "Header", root, HeaderRect);
        UiBuilder.AddImage(header, Header);
        UiBuilder.AddText(UiBuilder.Fill(scene, "Title", header, 30), Message, 64, Color.White, TextAnchor.MiddleCenter, bold: true);

        var small = UiBuilder.Place(scene, "Small", root, 90, 300, 900, 420);
        UiBuilder.AddText(small,
            Message + "\n" + "通信環境の良い場所で、もう一度お試しください。長い文は枠の幅で折り返されます。",
            32, Ink);

        var button = Place(scene, "Button", root, ButtonRect);
        var face = UiBuilder.AddImage(button, ButtonFace);
        var pressable = button.GameObject.AddComponent<Button>();
        pressable.TargetGraphic = face;
        UiBuilder.AddText(UiBuilder.Fill(scene, "Label", button), "再試行", 56, Color.White, TextAnchor.MiddleCenter, bold: true);

        BuildScrollView(scene, root);

        var input = Place(scene, "Input", root, InputRect);
        UiBuilder.AddImage(input, InputBack);
        input.GameObject.AddComponent<Outline>().EffectColor = Ink;
        var field = input.GameObject.AddComponent<InputField>();
        field.TextComponent = UiBuilder.AddText(UiBuilder.Fill(scene, "Text", input, 24), "", 48, Ink, TextAnchor.MiddleLeft);
        field.CharacterLimit = 40;
        field.SetValueWithoutNotify(InputText);
    }

    private static void BuildScrollView(Scene scene, Tavlo.Engine.Objects.Transform root)
    {
        var view = Place(scene, "Scroll", root, ScrollRect);
        UiBuilder.AddImage(view, ScrollBack);
        var scroll = view.GameObject.AddComponent<Tavlo.Engine.UI.ScrollRect>();
        var viewport = UiBuilder.Fill(scene, "Viewport", view, 10);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = UiBuilder.Place(scene, "Content", viewport, 0, 0, 880, 0);
        content.AnchorMax = new System.Numerics.Vector2(1, 1);
        content.SizeDelta = new System.Numerics.Vector2(0, 20 * 110);
        for (int i = 0; i < 20; i++)
        {
            var row = UiBuilder.Place(scene, $"Row{i}", content, 0, i * 110, 880, 100);
            UiBuilder.AddImage(row, i % 2 == 0 ? Color.White : Color.ParseHex("#F7F2EA"));
            UiBuilder.AddText(UiBuilder.Fill(scene, "Label", row, 20), $"サーヴァント {i + 1:00}　召喚の記録", 40, Ink, TextAnchor.MiddleLeft);
        }
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.VerticalNormalizedPosition = 1f;
    }

    private static RectTransform Place(Scene scene, string name, Tavlo.Engine.Objects.Transform parent, RectF rect)
        => UiBuilder.Place(scene, name, parent, rect.X, rect.Y, rect.Width, rect.Height);
}
