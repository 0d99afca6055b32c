using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Tests.UI;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.Rendering;

public sealed class SceneRenderTests : IDisposable
{
    private static readonly Color Sky = Color.FromBytes(51, 76, 102);
    private readonly WorldScene _world = new();

    public void Dispose() => _world.Dispose();

    private static Bitmap Quadrants()
    {
        var image = new Bitmap(2, 2);
        image.SetPixel(0, 0, Color.Red);
        image.SetPixel(1, 0, Color.Green);
        image.SetPixel(0, 1, Color.Blue);
        image.SetPixel(1, 1, Color.White);
        return image;
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Color At(Bitmap image, Vector2 p) => image.GetPixel((int)p.X, (int)p.Y);

    [Fact]
    public void TexturedQuadSeenInPerspectiveShowsItsTextureUprightOverTheBackground()
    {
        var camera = _world.Camera("Cam", new Vector3(0, 1, -4), new Vector3(10, 0, 0), Sky);
        var material = new Material { MainTexture = new Texture(Quadrants()) };
        _world.Mesh("Quad", Mesh.Quad, material, Vector3.Zero, scale: 2);

        var screen = _world.Frame();

        Assert.Equal(Color.Red, At(screen, Screen(camera, new Vector3(-0.5f, 0.5f, 0))));
        Assert.Equal(Color.Green, At(screen, Screen(camera, new Vector3(0.5f, 0.5f, 0))));
        Assert.Equal(Color.Blue, At(screen, Screen(camera, new Vector3(-0.5f, -0.5f, 0))));
        Assert.Equal(Color.White, At(screen, Screen(camera, new Vector3(0.5f, -0.5f, 0))));
        Assert.Equal(Sky, screen.GetPixel(3, 3));
        Assert.Equal(Sky, At(screen, Screen(camera, new Vector3(1.2f, 0, 0))));
    }

    [Fact]
    public void NearerOpaqueMeshHidesAFartherOneAndTheNearPlaneCutsWhatIsBehindTheCamera()
    {
        var camera = _world.Camera("Cam", new Vector3(0, 0, -5), Vector3.Zero, Sky);
        _world.Mesh("Near", Mesh.Box, new Material(ShaderKind.UnlitColor) { Color = Color.Red }, new Vector3(0, 0, -2));
        _world.Mesh("Far", Mesh.Quad, new Material(ShaderKind.UnlitColor) { Color = Color.Blue }, Vector3.Zero, scale: 4);
        // A ground reaching behind the camera draws only its part in front of it.
        _world.Mesh("Ground", Mesh.Plane, new Material(ShaderKind.UnlitColor) { Color = Color.Green }, new Vector3(0, -1, 0), scale: 3);

        var screen = _world.Frame();

        Assert.Equal(Color.Red, screen.GetPixel(100, 100));
        Assert.Equal(Color.Blue, At(screen, Screen(camera, new Vector3(1.6f, 0.5f, 0))));
        Assert.Equal(Color.Green, At(screen, Screen(camera, new Vector3(0, -1, -3))));
        Assert.Equal(Sky, screen.GetPixel(100, 2));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    public void TransparentSpritesBlendBackToFrontUnlessSortingOrderSaysOtherwise(int nearOrder, int farOrder, bool nearOnTop)
    {
        _world.Camera("Cam", new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
        var near = _world.Sprite("Near", Color.Red.WithAlpha(0.6f), new Vector3(0, 0, -1), nearOrder);
        var far = _world.Sprite("Far", Color.Blue.WithAlpha(0.6f), new Vector3(0, 0, 1), farOrder);

        var pixel = _world.Frame().GetPixel(100, 100);

        Assert.Equal(nearOnTop, pixel.R > pixel.B);
        var order = _world.Drawn.CameraPasses.Single().Draws.Select(d => d.Color).ToArray();
        Assert.Equal(nearOnTop ? [far.Color, near.Color] : [near.Color, far.Color], order);
    }

    [Fact]
    public void SpriteSizeFollowsPixelsPerUnitAndFlipMirrorsItsPicture()
    {
        var camera = _world.Camera("Cam", new Vector3(0, 0, -10), Vector3.Zero);
        camera.Orthographic = true;
        var go = _world.Engine.CreateObject("Sprite");
        var renderer = go.AddComponent(new SpriteRenderer { Sprite = new Sprite(new Texture(Quadrants()), pixelsPerUnit: 0.5f) });
        Assert.Equal(new Vector2(4, 4), renderer.Size);

        var upright = _world.Frame();
        renderer.FlipX = true;
        var flipped = _world.Frame();

        var topLeft = Screen(camera, new Vector3(-1, 1, 0));
        Assert.Equal(Color.Red, At(upright, topLeft));
        Assert.Equal(Color.Green, At(flipped, topLeft));
        Assert.Equal(Color.Black, At(upright, Screen(camera, new Vector3(-2.2f, 0, 0))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BillboardTurnsItsPictureToTheCamera(bool onlyAboutY)
    {
        // Seen from the side, an unturned quad would be a line; the camera's left is +Z.
        var camera = _world.Camera("Cam", new Vector3(-6, 0, 0), new Vector3(0, 90, 0));
        var quad = _world.Mesh("Quad", Mesh.Quad, new Material { MainTexture = new Texture(Quadrants()) }, Vector3.Zero, scale: 2);
        quad.GameObject.AddComponent(new Billboard { OnlyAboutY = onlyAboutY });

        var screen = _world.Frame();

        Assert.Equal(Color.Red, At(screen, Screen(camera, new Vector3(0, 0.5f, 0.5f))));
        Assert.Equal(Color.White, At(screen, Screen(camera, new Vector3(0, -0.5f, -0.5f))));
    }

    [Fact]
    public void CameraWithATargetDrawsIntoItAndNotOnTheScreen()
    {
        var target = new RenderTexture(20, 20);
        var camera = _world.Camera("Cam", new Vector3(0, 0, -3), Vector3.Zero, Color.Green.WithAlpha(0));
        camera.TargetTexture = target;
        _world.Mesh("Quad", Mesh.Quad, new Material(ShaderKind.UnlitColor) { Color = Color.Red }, Vector3.Zero);

        var screen = _world.Frame();
        var pixels = _world.Engine.Graphics.ReadPixels(target);

        Assert.Equal(Color.Black, screen.GetPixel(100, 100));
        Assert.Equal(Color.Red, pixels.GetPixel(10, 10));
        Assert.Equal(Color.Green.WithAlpha(0), pixels.GetPixel(1, 1));

        camera.Enabled = false;
        _world.Host.Step();
        camera.BackgroundColor = Color.Blue;
        camera.Render();
        Assert.Equal(Color.Blue, _world.Engine.Graphics.ReadPixels(target).GetPixel(1, 1));
    }

    [Fact]
    public void CullingMaskLeavesOutOtherLayers()
    {
        var camera = _world.Camera("Cam", new Vector3(0, 0, -3), Vector3.Zero);
        var quad = _world.Mesh("Quad", Mesh.Quad, new Material(ShaderKind.UnlitColor) { Color = Color.Red }, Vector3.Zero);
        quad.GameObject.Layer = 5;
        camera.CullingMask = ~(1 << 5);

        Assert.Equal(Color.Black, _world.Frame().GetPixel(100, 100));
        camera.CullingMask = 1 << 5;
        Assert.Equal(Color.Red, _world.Frame().GetPixel(100, 100));
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(20f, false)]
    public void CameraSpaceCanvasStandsAtItsPlaneDistanceInItsCamerasPass(float boxDistance, bool boxInFront)
    {
        var camera = _world.Camera("Cam", Vector3.Zero, Vector3.Zero, Sky);
        _world.Mesh("Box", Mesh.Box, new Material(ShaderKind.UnlitColor) { Color = Color.Blue }, new Vector3(0, 0, boxDistance));
        var canvas = CanvasWithPanel(CanvasRenderMode.ScreenSpaceCamera, Color.Red);
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10;

        var screen = _world.Frame();

        Assert.Equal(boxInFront ? Color.Blue : Color.Red, screen.GetPixel(100, 100));
        Assert.Equal(Color.Red, screen.GetPixel(20, 100));
        Assert.DoesNotContain(_world.Drawn.Commands.SkipWhile(c => c.PassName != CanvasRenderSystem.InterfacePass), c => c.QuadCount > 0);
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(300, 150)]
    public void CameraSpaceCanvasFillsATargetOfAnotherSizeWhenItsCameraRendersOnDemand(int width, int height)
    {
        var camera = _world.Camera("Cam", Vector3.Zero, Vector3.Zero, Color.Clear);
        var canvas = CanvasWithPanel(CanvasRenderMode.ScreenSpaceCamera, Color.Red);
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10;
        var panel = (RectTransform)canvas.Transform.GetChild(0);
        panel.AnchorMax = new Vector2(0.5f, 1);
        _world.Frame();

        var target = new RenderTexture(width, height);
        camera.TargetTexture = target;
        camera.Render();
        var pixels = _world.Engine.Graphics.ReadPixels(target);

        Assert.Equal(Color.Red, pixels.GetPixel(2, 2));
        Assert.Equal(Color.Red, pixels.GetPixel(width / 2 - 2, height - 2));
        Assert.Equal(0f, pixels.GetPixel(width / 2 + 2, 2).A);
        Assert.Equal(0f, pixels.GetPixel(width - 2, height - 2).A);
    }

    [Fact]
    public void CameraSpaceCanvasWithoutACameraDrawsAsBefore()
    {
        CanvasWithPanel(CanvasRenderMode.ScreenSpaceCamera, Color.Red);
        Assert.Equal(Color.Red, _world.Frame().GetPixel(100, 100));
        Assert.Empty(_world.Drawn.CameraPasses);
    }

    [Fact]
    public void WorldSpaceCanvasIsDrawnWhereItStandsAndTakesPressesThroughItsCamera()
    {
        var camera = _world.Camera("Cam", new Vector3(0, 0, -5), new Vector3(0, 20, 0), Sky);
        var canvas = CanvasWithPanel(CanvasRenderMode.WorldSpace, Color.Red);
        canvas.WorldCamera = camera;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(200, 100);
        rt.LocalScale = new Vector3(0.01f);
        rt.Position = new Vector3(0.5f, 0, 0);
        var panel = (RectTransform)canvas.Transform.GetChild(0);

        var screen = _world.Frame();

        // The canvas is 2 × 1 world units around its position.
        Assert.Equal(Color.Red, At(screen, Screen(camera, new Vector3(-0.3f, 0.4f, 0))));
        Assert.Equal(Color.Red, At(screen, Screen(camera, new Vector3(1.3f, -0.4f, 0))));
        Assert.Equal(Sky, At(screen, Screen(camera, new Vector3(0.5f, 0.7f, 0))));
        Assert.True(panel.ContainsScreenPoint(Screen(camera, new Vector3(1.3f, -0.4f, 0))));
        Assert.False(panel.ContainsScreenPoint(Screen(camera, new Vector3(0.5f, 0.7f, 0))));
        Assert.Same(panel.GetComponent<Image>(), _world.Engine.UI.RaycastTop(Screen(camera, new Vector3(0.5f, 0, 0))));
    }

    private Canvas CanvasWithPanel(CanvasRenderMode mode, Color color)
    {
        var go = _world.Engine.CreateObject("Canvas", transform: new RectTransform());
        var canvas = go.AddComponent(new Canvas { RenderMode = mode });
        var panel = new RectTransform();
        _world.Engine.CreateObject("Panel", go.Transform, panel);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SetOffsets(Vector2.Zero, Vector2.Zero);
        panel.GameObject.AddComponent(new Image { Color = color });
        return canvas;
    }

    [Fact]
    public void ANamedTintPropertyMultipliesTheDrawOnlyOnceItIsSet()
    {
        var camera = _world.Camera("Cam", new Vector3(0, 0, -3), Vector3.Zero, Sky);
        var material = new Material { MainTexture = new Texture(WorldScene.Solid(Color.White, 4).Texture.Image!), TintPropertyName = "_near" };
        _world.Mesh("Ground", Mesh.Quad, material, Vector3.Zero, scale: 2);
        var centre = Screen(camera, Vector3.Zero);

        Assert.Equal(Color.White, At(_world.Frame(), centre));
        material.SetColor("_near", Color.FromBytes(255, 128, 0));
        Assert.Equal(Color.FromBytes(255, 128, 0), At(_world.Frame(), centre));
        Assert.Equal(Color.FromBytes(255, 128, 0), material.GetColor("_near"));
    }
}
