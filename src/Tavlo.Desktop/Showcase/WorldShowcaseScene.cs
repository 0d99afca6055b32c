using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Desktop;

/// <summary>
/// A small 3D world for looking at the camera passes: a tilted camera over a chequered ground, a
/// box, round pictures that stand up towards the camera, a see-through pane, a label on a
/// world-space canvas and an overlay title above it all.
/// </summary>
public static class WorldShowcaseScene
{
    public const string Name = "world";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0, 6, -9);
        cameraObject.Transform.EulerAngles = new Vector3(30, 0, 0);
        var camera = cameraObject.AddComponent(new Camera
        {
            FieldOfView = 50,
            ClearFlags = CameraClearFlags.SolidColor,
            BackgroundColor = Color.FromBytes(150, 200, 240),
        });

        var ground = new Texture(Chequer(64, 8, Color.FromBytes(110, 170, 90), Color.FromBytes(80, 140, 70)), "ground")
        {
            WrapMode = WrapMode.Repeat,
            FilterMode = FilterMode.Point,
        };
        var groundObject = scene.CreateObject("Ground");
        groundObject.Transform.LocalScale = new Vector3(2, 1, 2);
        groundObject.AddComponent(new MeshFilter { Mesh = Mesh.Plane });
        groundObject.AddComponent(new MeshRenderer { Material = new Material { MainTexture = ground, MainTextureScale = new Vector2(4, 4) } });

        var box = scene.CreateObject("Box");
        box.Transform.Position = new Vector3(-3, 0.75f, 1);
        box.Transform.LocalScale = new Vector3(1.5f);
        box.Transform.EulerAngles = new Vector3(0, 30, 0);
        box.AddComponent(new MeshFilter { Mesh = Mesh.Box });
        box.AddComponent(new MeshRenderer { Material = new Material(ShaderKind.UnlitColor) { Color = Color.FromBytes(230, 120, 60) } });

        var colours = new[] { Color.FromBytes(240, 90, 120), Color.FromBytes(90, 130, 240), Color.FromBytes(250, 210, 70), Color.FromBytes(170, 100, 220) };
        for (int i = 0; i < colours.Length; i++)
        {
            var marker = scene.CreateObject($"Marker{i}");
            marker.Transform.Position = new Vector3(-1.5f + i * 1.6f, 1, -1 + i * 1.5f);
            marker.AddComponent(new SpriteRenderer { Sprite = new Sprite(new Texture(Disc(128, colours[i])), pixelsPerUnit: 64) });
            marker.AddComponent(new Billboard { OnlyAboutY = true });
        }

        var pane = scene.CreateObject("Pane");
        pane.Transform.Position = new Vector3(2.5f, 1.25f, 3);
        pane.Transform.LocalScale = new Vector3(3, 2.5f, 1);
        pane.AddComponent(new MeshFilter { Mesh = Mesh.Quad });
        pane.AddComponent(new MeshRenderer { Material = new Material(ShaderKind.UnlitTransparent) { Color = new Color(1, 1, 1, 0.45f) } });

        var label = scene.CreateObject("Label", transform: new RectTransform());
        var canvas = label.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, WorldCamera = camera });
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(420, 120);
        rt.LocalScale = new Vector3(0.01f);
        rt.Position = new Vector3(0, 3.2f, 2);
        var panel = UiBuilder.Fill(scene, "Panel", rt);
        UiBuilder.AddImage(panel, Color.FromBytes(40, 40, 60, 220));
        UiBuilder.AddText(UiBuilder.Fill(scene, "Text", panel, 8), "ワールドの札", 64, Color.White, TextAnchor.MiddleCenter, bold: true);

        var overlay = UiBuilder.CreateCanvas(scene, "Overlay");
        var title = UiBuilder.Place(scene, "Title", overlay.Transform, 40, 40, 1000, 120);
        UiBuilder.AddText(title, "3D の世界", 80, Color.FromBytes(30, 40, 70), bold: true);
    }

    private static Bitmap Chequer(int size, int cells, Color a, Color b)
    {
        var image = new Bitmap(size, size);
        int cell = size / cells;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                image.SetPixel(x, y, (x / cell + y / cell) % 2 == 0 ? a : b);
        }
        return image;
    }

    private static Bitmap Disc(int size, Color color)
    {
        var image = new Bitmap(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
                var c = d < r * 0.55f ? Color.White : color;
                image.SetPixel(x, y, c.WithAlpha(Math.Clamp(r - d, 0, 1)));
            }
        }
        return image;
    }
}
