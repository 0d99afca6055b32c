using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Showcase;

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
        var root = scene.UiRoot("Canvas");
        root.Add(new Canvas());
        root.Child("Background").Fill().Add(new Image { Color = Background, RaycastTarget = false });

        var header = Place(root, "Header", HeaderRect);
        header.Add(new Image { Color = Header });
        header.Child("Title").Fill(left: 30, right: 30, top: 30, bottom: 30).Add(new Text { Value = Message, FontSize = 64, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Bold = true });

        Place(root, "Small", new RectF(90, 300, 900, 420)).Add(new Text
        {
            Value = Message + "\n" + "通信環境の良い場所で、もう一度お試しください。長い文は枠の幅で折り返されます。",
            FontSize = 32,
            Color = Ink,
        });

        var button = Place(root, "Button", ButtonRect);
        var face = button.Add(new Image { Color = ButtonFace });
        button.Add(new Button { TargetGraphic = face });
        button.Child("Label").Fill().Add(new Text { Value = "再試行", FontSize = 56, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Bold = true });

        BuildScrollView(root);

        var input = Place(root, "Input", InputRect);
        input.Add(new Image { Color = InputBack });
        input.Add(new Outline { EffectColor = Ink });
        var field = input.Add(new InputField { CharacterLimit = 40 });
        field.TextComponent = input.Child("Text").Fill(left: 24, right: 24, top: 24, bottom: 24).Add(new Text { FontSize = 48, Color = Ink, Alignment = TextAnchor.MiddleLeft });
        field.SetValueWithoutNotify(InputText);
    }

    private static void BuildScrollView(RectTransform root)
    {
        var view = Place(root, "Scroll", ScrollRect);
        view.Add(new Image { Color = ScrollBack });
        var scroll = view.Add(new Tavlo.Engine.UI.ScrollRect());
        var viewport = view.Child("Viewport").Fill(left: 10, right: 10, top: 10, bottom: 10);
        viewport.Add(new RectMask2D());
        var content = viewport.Child("Content").PinTop(0, 20 * 110);
        content.Pivot = new Vector2(0, 1);
        for (int i = 0; i < 20; i++)
        {
            var row = Place(content, $"Row{i}", new RectF(0, i * 110, 880, 100));
            row.Add(new Image { Color = i % 2 == 0 ? Color.White : Color.ParseHex("#F7F2EA") });
            row.Child("Label").Fill(left: 20, right: 20, top: 20, bottom: 20).Add(new Text { Value = $"サーヴァント {i + 1:00}　召喚の記録", FontSize = 40, Color = Ink, Alignment = TextAnchor.MiddleLeft });
        }
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.VerticalNormalizedPosition = 1f;
    }

    /// <summary>A child at <paramref name="rect"/>: reference pixels from the parent's top-left corner, y down.</summary>
    private static RectTransform Place(RectTransform parent, string name, RectF rect)
        => parent.Child(name).Pin(Anchor.TopLeft, rect.Size, new Vector2(rect.X, -rect.Y));
}
