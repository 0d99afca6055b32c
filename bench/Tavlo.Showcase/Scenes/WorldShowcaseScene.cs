using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Showcase;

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
        var cameraObject = scene.Root("Main Camera").Place(at: new Vector3(0, 6, -9), euler: new Vector3(30, 0, 0));
        cameraObject.GameObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.Add(new Camera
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
        var groundObject = scene.Root("Ground").Place(at: Vector3.Zero, scale: new Vector3(2, 1, 2));
        groundObject.Add(new MeshFilter { Mesh = Mesh.Plane });
        groundObject.Add(new MeshRenderer { Material = new Material { MainTexture = ground, MainTextureScale = new Vector2(4, 4) } });

        var box = scene.Root("Box").Place(at: new Vector3(-3, 0.75f, 1), euler: new Vector3(0, 30, 0), scale: new Vector3(1.5f));
        box.Add(new MeshFilter { Mesh = Mesh.Box });
        box.Add(new MeshRenderer { Material = new Material(ShaderKind.UnlitColor) { Color = Color.FromBytes(230, 120, 60) } });

        var colours = new[] { Color.FromBytes(240, 90, 120), Color.FromBytes(90, 130, 240), Color.FromBytes(250, 210, 70), Color.FromBytes(170, 100, 220) };
        for (int i = 0; i < colours.Length; i++)
        {
            var marker = scene.Root($"Marker{i}").Place(at: new Vector3(-1.5f + i * 1.6f, 1, -1 + i * 1.5f));
            marker.Add(new SpriteRenderer { Sprite = new Sprite(new Texture(Disc(128, colours[i])), pixelsPerUnit: 64) });
            marker.Add(new Billboard { OnlyAboutY = true });
        }

        var pane = scene.Root("Pane").Place(at: new Vector3(2.5f, 1.25f, 3), scale: new Vector3(3, 2.5f, 1));
        pane.Add(new MeshFilter { Mesh = Mesh.Quad });
        pane.Add(new MeshRenderer { Material = new Material(ShaderKind.UnlitTransparent) { Color = new Color(1, 1, 1, 0.45f) } });

        var label = scene.UiRoot("Label");
        label.Add(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, WorldCamera = camera });
        label.SizeDelta = new Vector2(420, 120);
        label.Place(at: new Vector3(0, 3.2f, 2), scale: new Vector3(0.01f));
        var panel = label.Child("Panel").Fill();
        panel.Add(new Image { Color = Color.FromBytes(40, 40, 60, 220) });
        panel.Child("Text").Fill(left: 8, right: 8, top: 8, bottom: 8).Add(new Text { Value = "ワールドの札", FontSize = 64, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Bold = true });

        var overlay = scene.UiRoot("Overlay");
        overlay.Add(new Canvas());
        overlay.Child("Title").Pin(Anchor.TopLeft, new Vector2(1000, 120), new Vector2(40, -40))
            .Add(new Text { Value = "3D の世界", FontSize = 80, Color = Color.FromBytes(30, 40, 70), Bold = true });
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
