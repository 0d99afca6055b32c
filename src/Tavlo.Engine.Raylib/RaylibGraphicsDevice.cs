using System.Numerics;
using Raylib_cs;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;
using EngineColor = Tavlo.Engine.Graphics.Color;
using EngineImage = Tavlo.Engine.Graphics.Image;
using static Raylib_cs.Raylib;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Draws the engine's draw lists in the window, scaled from the reference resolution and
/// letterboxed. Textures are uploaded on first use and again when their version changes; every GPU
/// resource is freed when its texture is released and at <see cref="Dispose"/>, which must run
/// before the window closes (raylib crashes on unloads after CloseWindow). Main thread only.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<Texture, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private DrawList? _frame;
    private DrawList? _lastPresented;
    private RenderTexture2D? _captureTarget;
    private bool _captureWindow;
    private EngineImage? _windowCapture;
    private bool _disposed;

    public RaylibGraphicsDevice(Log log)
    {
        _log = log;
        UpdateLetterbox();
    }

    public Vector2 ReferenceSize => NullGraphicsDevice.DefaultReferenceSize;

    /// <summary>Where the reference screen is in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; }

    public float PixelScale => Letterbox.Scale;

    /// <summary>Colour of the bars around the reference screen.</summary>
    public EngineColor BarColor { get; set; } = EngineColor.Black;

    /// <summary>Textures currently on the GPU (render targets included).</summary>
    public int UploadedCount => _textures.Count + _targets.Count;

    public void Present(DrawList list)
    {
        _frame = list;
        _lastPresented = list;
    }

    /// <summary>Takes the window size of this frame; the loop calls it before the engine steps.</summary>
    public void UpdateLetterbox() => Letterbox = Letterbox.Fit(GetRenderWidth(), GetRenderHeight(), ReferenceSize);

    /// <summary>Draws what was presented in this frame and shows it; called once per frame by the window loop.</summary>
    public void DrawFrame()
    {
        BeginDrawing();
        ClearBackground(ToRaylib(BarColor));
        var box = Letterbox;
        var list = _frame;
        _frame = null;
        var viewport = box.ToWindowPixels(new Graphics.RectF(0, 0, ReferenceSize.X, ReferenceSize.Y));
        DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, ToRaylib(list?.ClearColor ?? EngineColor.Black));
        if (list != null)
            DrawQuads(list, box);
        if (_captureWindow)
        {
            _captureWindow = false;
            Rlgl.DrawRenderBatchActive();
            _windowCapture = ReadScreen();
        }
        EndDrawing();
    }

    /// <summary>Asks the next <see cref="DrawFrame"/> to keep a copy of the whole window (bars included).</summary>
    public void RequestWindowCapture() => _captureWindow = true;

    /// <summary>The window picture asked for by <see cref="RequestWindowCapture"/>, once it was drawn; then forgotten.</summary>
    public EngineImage? TakeWindowCapture()
    {
        var image = _windowCapture;
        _windowCapture = null;
        return image;
    }

    public void Render(DrawList list, RenderTexture target)
    {
        ThrowIfDisposed();
        var rt = GetTarget(target);
        BeginTextureMode(rt);
        ClearBackground(ToRaylib(list.ClearColor));
        DrawQuads(list, Letterbox.Identity(new Vector2(target.Width, target.Height)));
        EndTextureMode();
    }

    public EngineImage CaptureScreen()
    {
        ThrowIfDisposed();
        int width = (int)ReferenceSize.X, height = (int)ReferenceSize.Y;
        _captureTarget ??= LoadRenderTexture(width, height);
        var rt = _captureTarget.Value;
        BeginTextureMode(rt);
        ClearBackground(ToRaylib(_lastPresented?.ClearColor ?? EngineColor.Black));
        if (_lastPresented != null)
            DrawQuads(_lastPresented, Letterbox.Identity(ReferenceSize));
        EndTextureMode();
        return ReadTexture(rt.Texture);
    }

    public EngineImage ReadPixels(RenderTexture target)
    {
        ThrowIfDisposed();
        return _targets.TryGetValue(target, out var rt) ? ReadTexture(rt.Texture) : new EngineImage(target.Width, target.Height);
    }

    public void Release(Texture texture)
    {
        if (_disposed)
            return;
        texture.Released -= OnTextureReleased;
        if (texture is RenderTexture target && _targets.Remove(target, out var rt))
            UnloadRenderTexture(rt);
        else if (_textures.Remove(texture, out var uploaded))
            UnloadTexture(uploaded.Handle);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        foreach (var (texture, uploaded) in _textures)
        {
            texture.Released -= OnTextureReleased;
            UnloadTexture(uploaded.Handle);
        }
        foreach (var (texture, rt) in _targets)
        {
            texture.Released -= OnTextureReleased;
            UnloadRenderTexture(rt);
        }
        if (_captureTarget is { } capture)
            UnloadRenderTexture(capture);
        _textures.Clear();
        _targets.Clear();
        _captureTarget = null;
        _disposed = true;
    }

    private void DrawQuads(DrawList list, Letterbox box)
    {
        var vertices = list.Vertices;
        var whole = new Graphics.RectF(0, 0, box.ReferenceSize.X, box.ReferenceSize.Y);
        Graphics.RectF? scissor = null;
        Rlgl.DrawRenderBatchActive();
        // Mirrored quads (negative scale) wind the other way; the interface has no back faces.
        Rlgl.DisableBackfaceCulling();
        foreach (var command in list.Commands)
        {
            if (command.Kind != DrawCommandKind.Quads || command.QuadCount == 0)
                continue;
            // rlgl keeps the last texture bound on SetTexture(0), so plain colour draws name its white texel.
            uint textureId = Rlgl.GetTextureIdDefault();
            bool flipV = false;
            if (command.Texture != null && !TryPrepare(command.Texture, out textureId, out flipV))
                continue;
            // Nothing is drawn on the bars: without a clip the whole reference screen is the clip.
            var clip = command.Clip ?? whole;
            if (scissor != clip)
            {
                var (x, y, w, h) = box.ToWindowPixels(clip);
                if (w == 0 || h == 0)
                    continue;
                BeginScissorMode(x, y, w, h);
                scissor = clip;
            }
            Rlgl.SetTexture(textureId);
            Rlgl.Begin((int)DrawMode.Quads);
            int end = command.FirstVertex + command.VertexCount;
            for (int i = command.FirstVertex; i < end; i += 4)
            {
                Rlgl.CheckRenderBatchLimit(4);
                for (int k = 0; k < 4; k++)
                {
                    ref readonly var v = ref vertices[i + k];
                    var c = v.Color;
                    Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                    Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
                    var p = box.ToWindow(v.Position);
                    Rlgl.Vertex2f(p.X, p.Y);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (scissor != null)
            EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private bool TryPrepare(Texture texture, out uint id, out bool flipV)
    {
        id = 0;
        flipV = false;
        if (texture.IsReleased || _disposed)
            return false;
        if (texture is RenderTexture target)
        {
            // Render targets are stored bottom row first.
            id = GetTarget(target).Texture.Id;
            flipV = true;
            return true;
        }
        if (texture.Image is not { } image)
            return false;
        if (!_textures.TryGetValue(texture, out var uploaded))
        {
            uploaded = new Uploaded(Upload(image), texture.Version, texture.FilterMode, texture.WrapMode);
            if (uploaded.Handle.Id == 0)
            {
                _log.Error($"Uploading {texture} to the GPU failed");
                UnloadTexture(uploaded.Handle);
                return false;
            }
            ApplySampling(uploaded.Handle, texture);
            _textures[texture] = uploaded;
            texture.Released += OnTextureReleased;
        }
        else
        {
            if (uploaded.Version != texture.Version)
            {
                UpdateTexture(uploaded.Handle, image.Pixels);
                uploaded = uploaded with { Version = texture.Version };
            }
            if (uploaded.Filter != texture.FilterMode || uploaded.Wrap != texture.WrapMode)
            {
                ApplySampling(uploaded.Handle, texture);
                uploaded = uploaded with { Filter = texture.FilterMode, Wrap = texture.WrapMode };
            }
            _textures[texture] = uploaded;
        }
        id = uploaded.Handle.Id;
        return true;
    }

    private RenderTexture2D GetTarget(RenderTexture target)
    {
        if (target.IsReleased)
            throw new ObjectDisposedException(target.Name, "The render target has been released.");
        if (_targets.TryGetValue(target, out var rt))
            return rt;
        rt = LoadRenderTexture(target.Width, target.Height);
        SetTextureFilter(rt.Texture, target.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        _targets[target] = rt;
        target.Released += OnTextureReleased;
        return rt;
    }

    private void OnTextureReleased(Texture texture) => Release(texture);

    private static unsafe Texture2D Upload(EngineImage image)
    {
        fixed (byte* pixels = image.Pixels)
        {
            var source = new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return LoadTextureFromImage(source);
        }
    }

    private static void ApplySampling(Texture2D handle, Texture texture)
    {
        SetTextureFilter(handle, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(handle, texture.WrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static EngineImage ReadTexture(Texture2D texture)
    {
        var image = LoadImageFromTexture(texture);
        var result = ToEngineImage(image);
        UnloadImage(image);
        // GPU read-backs come bottom row first.
        result.FlipVertical();
        return result;
    }

    private static EngineImage ReadScreen()
    {
        var image = LoadImageFromScreen();
        var result = ToEngineImage(image);
        UnloadImage(image);
        return result;
    }

    private static unsafe EngineImage ToEngineImage(Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        var result = new EngineImage(image.Width, image.Height);
        new ReadOnlySpan<byte>(image.Data, result.Pixels.Length).CopyTo(result.Pixels);
        return result;
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private readonly record struct Uploaded(Texture2D Handle, int Version, FilterMode Filter, WrapMode Wrap);
}
