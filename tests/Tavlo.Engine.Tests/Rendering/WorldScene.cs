using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.Rendering;

/// <summary>A headless engine on a small square screen, with short ways to place cameras and renderers.</summary>
internal sealed class WorldScene : IDisposable
{
    public const int Size = 200;

    public WorldScene()
    {
        Host = new HeadlessHost(options: new EngineOptions { Graphics = new NullGraphicsDevice(new Vector2(Size, Size)) });
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public DrawList Drawn => Engine.GetSystem<CanvasRenderSystem>()!.DrawList;

    public Camera Camera(string name, Vector3 position, Vector3 eulerAngles, Color? background = null)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = eulerAngles;
        return go.AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = background ?? Color.Black });
    }

    public MeshRenderer Mesh(string name, Mesh mesh, Material material, Vector3 position, float scale = 1f)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale);
        go.AddComponent(new MeshFilter { Mesh = mesh });
        return go.AddComponent(new MeshRenderer { Material = material });
    }

    public SpriteRenderer Sprite(string name, Color color, Vector3 position, int sortingOrder = 0)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = position;
        return go.AddComponent(new SpriteRenderer { Sprite = Solid(Color.White, 100), Color = color, SortingOrder = sortingOrder });
    }

    public static Sprite Solid(Color color, int size)
    {
        var image = new Bitmap(size, size);
        image.Fill(color);
        return Tavlo.Engine.Graphics.Sprite.Create(image);
    }

    /// <summary>Steps a frame and rasterises what it presented.</summary>
    public Bitmap Frame()
    {
        Host.Step();
        return Engine.Graphics.CaptureScreen();
    }

    public void Dispose() => Host.Dispose();
}
