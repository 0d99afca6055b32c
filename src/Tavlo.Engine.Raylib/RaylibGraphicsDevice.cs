using System.Numerics;
using Raylib_cs;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;
using EngineColor = Tavlo.Engine.Graphics.Color;
using static Raylib_cs.Raylib;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Draws the engine's draw lists in the window, scaled from the reference resolution and
/// letterboxed. Textures are uploaded on first use and again when their version changes; small
/// clamped ones share atlas pages, so quads from different pictures still go out in one draw call
/// (on a software rasteriser every draw call costs more than the pixels of a small picture); a page
/// is as small as what it holds allows, is packed again or grows before another is made, and at a
/// scene change what lives on the pages moves onto one page of the side it needs. Pictures that can
/// be decoded again are decoded for the upload alone (<see cref="Texture.LeasePixels"/>) and let go of their CPU pixels once uploaded. Every GPU resource is freed when its texture is released and at
/// <see cref="Dispose"/>, which must run before the window closes (raylib crashes on unloads after
/// CloseWindow). Main thread only.
/// </summary>
public sealed partial class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private readonly Log _log;
    /// <summary>Largest side of a shared page; pictures up to half of it go on pages.</summary>
    public const int AtlasPageSize = 2048;

    /// <summary>Smallest side of a shared page: a page starts as small as what it holds allows and grows when it fills.</summary>
    public const int MinAtlasPageSize = 512;

    /// <summary>
    /// The sides a shared page may have, smallest first. A glyph page of 1,024 with its border is
    /// just too big for 1,024, and the 1,536 step saves 7 MB over 2,048 for it, which the software
    /// renderer would otherwise clear before the first frame can show.
    /// </summary>
    private static readonly int[] s_pageSides = [MinAtlasPageSize, 1024, 1536, AtlasPageSize];

    /// <summary>
    /// Frames a texture may go undrawn before it leaves the GPU and this device lets go of it (it is
    /// uploaded again if it is drawn later). A scene's pictures are thus freed soon after the scene
    /// goes, without the scenes having to say what they owned.
    /// </summary>
    public const int EvictAfterFrames = 180;

    // One vertex-limit check per run of quads rather than per quad.
    private const int VerticesPerCheck = 1024;
    private const int EvictionSweepFrames = 60;
    // Under the large-object threshold, so the scratch rows of a slot write never sit in that heap.
    private const int SlotBandBytes = 64 * 1024;

    private readonly Dictionary<Texture, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<AtlasPage> _pages = [];
    private byte[] _slotPixels = [];
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private DrawList? _frame;
    private DrawList? _lastPresented;
    private RenderTexture2D? _captureTarget;
    private bool _captureWindow;
    private Bitmap? _windowCapture;
    private bool _disposed;
    private long _frameNumber;
    private bool _releaseUndrawn;
    private readonly List<Texture> _unused = [];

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

    /// <summary>Shared pages currently on the GPU.</summary>
    public int AtlasPageCount => _pages.Count;

    /// <summary>
    /// Pixel bytes of everything on the GPU: pages, pictures on their own textures and render
    /// targets (on a software renderer these live in the process's C heap).
    /// </summary>
    public long TextureBytes
    {
        get
        {
            long bytes = _pages.Sum(page => 4L * page.Packer.Size * page.Packer.Size);
            foreach (var uploaded in _textures.Values)
                bytes += uploaded.Own is { } own ? 4L * own.Width * own.Height : 0;
            foreach (var target in _targets.Values)
                bytes += 4L * target.Texture.Width * target.Texture.Height;
            return bytes;
        }
    }

    public void Present(DrawList list)
    {
        _frame = list;
        _lastPresented = list;
    }

    /// <summary>Takes the window size of this frame; the loop calls it before the engine steps.</summary>
    public void UpdateLetterbox()
    {
        int width = GetRenderWidth(), height = GetRenderHeight();
        // raylib's resize path (a drag, full screen, another monitor's scale) leaves rlgl's framebuffer
        // size at the first window's; the camera passes place their viewport and restore the window's
        // by it, so the interface drawn after them would keep the old size's scale and place.
        RlglFramebuffer.SetWidth(width);
        RlglFramebuffer.SetHeight(height);
        Letterbox = Letterbox.Fit(width, height, ReferenceSize);
    }

    /// <summary>Draws what was presented in this frame and shows it; called once per frame by the window loop.</summary>
    public void DrawFrame()
    {
        if (++_frameNumber % EvictionSweepFrames == 0)
            EvictUnused(EvictAfterFrames);
        var list = _frame;
        _frame = null;
        bool sceneChanged = _releaseUndrawn && list != null;
        if (sceneChanged)
        {
            // The last scene's pictures go before the new scene's are uploaded, so both never sit on the device at once.
            _releaseUndrawn = false;
            MarkDrawn(list!);
            EvictUnused(undrawnFor: 1);
        }
        if (list != null)
            DrawTargetPasses(list);
        BeginDrawing();
        var box = Letterbox;
        var viewport = box.ToWindowPixels(new Graphics.RectF(0, 0, ReferenceSize.X, ReferenceSize.Y));
        var clear = ToRaylib(list?.ClearColor ?? EngineColor.Black);
        // A window of the reference's shape has no bars: one clear of the scene's colour does.
        bool bars = viewport != (0, 0, GetRenderWidth(), GetRenderHeight());
        if (bars || clear.A != 255)
            ClearBackground(ToRaylib(BarColor));
        if (clear.A == 255 && !bars)
        {
            ClearBackground(clear);
        }
        else if (clear.A == 255)
        {
            // A clipped clear costs far less than filling the screen with a blended rectangle.
            BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            ClearBackground(clear);
            EndScissorMode();
        }
        else
        {
            DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, clear);
        }
        if (list != null)
            DrawQuads(list, box);
        if (_captureWindow)
        {
            _captureWindow = false;
            Rlgl.DrawRenderBatchActive();
            _windowCapture = ReadScreen();
        }
        EndDrawing();
        if (sceneChanged)
        {
            FitPages();
            NativeHeap.Trim();
        }
    }

    /// <summary>Asks the next <see cref="DrawFrame"/> to keep a copy of the whole window (bars included).</summary>
    public void RequestWindowCapture() => _captureWindow = true;

    /// <summary>The window picture asked for by <see cref="RequestWindowCapture"/>, once it was drawn; then forgotten.</summary>
    public Bitmap? TakeWindowCapture()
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
        // A target keeps its alpha for whoever reads it: blend alpha as "over" too, so that ink on an
        // opaque panel stays opaque (the screen's blending would leave it partly transparent).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        DrawQuads(list, Letterbox.Identity(new Vector2(target.Width, target.Height)), target);
        EndBlendMode();
        EndTarget();
    }

    /// <summary>
    /// Leaves a render target. raylib puts the viewport back but keeps the target's size as rlgl's
    /// framebuffer size, which the window's camera passes and viewport read afterwards.
    /// </summary>
    private static void EndTarget()
    {
        EndTextureMode();
        RlglFramebuffer.SetWidth(GetRenderWidth());
        RlglFramebuffer.SetHeight(GetRenderHeight());
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public Bitmap CaptureScreen()
    {
        ThrowIfDisposed();
        int width = (int)ReferenceSize.X, height = (int)ReferenceSize.Y;
        _captureTarget ??= LoadRenderTexture(width, height);
        var rt = _captureTarget.Value;
        BeginTextureMode(rt);
        ClearBackground(ToRaylib(_lastPresented?.ClearColor ?? EngineColor.Black));
        if (_lastPresented != null)
            DrawQuads(_lastPresented, Letterbox.Identity(ReferenceSize));
        EndTarget();
        return ReadTexture(rt.Texture);
    }

    public Bitmap ReadPixels(RenderTexture target)
    {
        ThrowIfDisposed();
        return _targets.TryGetValue(target, out var rt) ? ReadTexture(rt.Texture) : new Bitmap(target.Width, target.Height);
    }

    public void Release(Texture texture)
    {
        if (_disposed)
            return;
        texture.Released -= OnTextureReleased;
        if (texture is RenderTexture target && _targets.Remove(target, out var rt))
            UnloadRenderTexture(rt);
        else if (_textures.Remove(texture, out var uploaded))
            Free(uploaded);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        foreach (var (texture, uploaded) in _textures)
        {
            texture.Released -= OnTextureReleased;
            if (uploaded.Own is { } own)
                UnloadTexture(own);
        }
        foreach (var page in _pages)
            UnloadTexture(page.Handle);
        _pages.Clear();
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

    /// <param name="surface">The target being drawn (null: the screen); camera passes into other targets were drawn before.</param>
    private void DrawQuads(DrawList list, Letterbox box, RenderTexture? surface = null)
    {
        var vertices = list.Vertices;
        var whole = new Graphics.RectF(0, 0, box.ReferenceSize.X, box.ReferenceSize.Y);
        Graphics.RectF? scissor = null;
        AtlasPage? lastPage = null;
        Rlgl.DrawRenderBatchActive();
        // Mirrored quads (negative scale) wind the other way; the interface has no back faces.
        Rlgl.DisableBackfaceCulling();
        var commands = list.Commands;
        for (int n = 0; n < commands.Count; n++)
        {
            var command = commands[n];
            if (command.Camera is { } pass)
            {
                if (pass.Target is null || pass.Target == surface)
                {
                    DrawCameraPass(pass, box);
                    scissor = null;
                }
                continue;
            }
            if (command.Kind != DrawCommandKind.Quads || command.QuadCount == 0)
                continue;
            var run = vertices.Slice(command.FirstVertex, command.VertexCount);
            Binding binding;
            if (command.Texture != null)
            {
                if (!TryBind(command.Texture, run, out binding))
                    continue;
            }
            else if (lastPage != null)
            {
                // Plain colour from the white corner of the page in use keeps the draw call going.
                binding = new Binding(lastPage.Handle.Id, Vector2.Zero, lastPage.WhiteUv);
            }
            else
            {
                // rlgl keeps the last texture bound on SetTexture(0), so plain colour draws name its white texel.
                binding = new Binding(Rlgl.GetTextureIdDefault(), Vector2.Zero, new Vector2(0.5f));
            }
            lastPage = binding.Page;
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
            // The same texture id as the run before continues the same draw call.
            Rlgl.SetTexture(binding.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Submit(run, box, binding);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (scissor != null)
            EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Submit(ReadOnlySpan<DrawVertex> run, Letterbox box, Binding binding)
    {
        var (uvScale, uvOffset) = (binding.UvScale, binding.UvOffset);
        // rlgl keeps the current colour, so a colour is only sent when it changes.
        uint lastColor = 0;
        bool colorSent = false;
        for (int i = 0; i < run.Length; i++)
        {
            if (i % VerticesPerCheck == 0)
                Rlgl.CheckRenderBatchLimit(Math.Min(VerticesPerCheck, run.Length - i));
            ref readonly var v = ref run[i];
            var c = v.Color;
            byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
            uint packed = (uint)(r | g << 8 | b << 16 | a << 24);
            if (!colorSent || packed != lastColor)
            {
                Rlgl.Color4ub(r, g, b, a);
                lastColor = packed;
                colorSent = true;
            }
            var uv = v.Uv * uvScale + uvOffset;
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var p = box.ToWindow(v.Position);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>
    /// Uploads what <paramref name="texture"/> needs for drawing <paramref name="run"/> and says where
    /// its pixels are: on a shared page when it fits and the run stays inside it, else on its own.
    /// </summary>
    private bool TryBind(Texture texture, ReadOnlySpan<DrawVertex> run, out Binding binding)
    {
        binding = default;
        if (texture.IsReleased || _disposed)
            return false;
        if (texture is RenderTexture target)
        {
            // Render targets are stored bottom row first.
            binding = new Binding(GetTarget(target).Texture.Id, new Vector2(1f, -1f), new Vector2(0f, 1f));
            return true;
        }
        if (!_textures.TryGetValue(texture, out var uploaded))
        {
            uploaded = new Uploaded { Version = texture.Version };
            _textures[texture] = uploaded;
            texture.Released += OnTextureReleased;
        }
        else if (uploaded.Version != texture.Version)
        {
            if (texture.Image is not { } changed)
                return false;
            if (uploaded.Own is { } stale)
                UpdateTexture(stale, changed.Pixels);
            if (uploaded.Page != null)
                WriteSlot(uploaded.Page, uploaded.Slot, changed.Pixels, changed.Width, changed.Height, changed.Width * 4);
            uploaded.Version = texture.Version;
        }
        uploaded.LastUsed = _frameNumber;
        int width = texture.Width, height = texture.Height;

        // Outside 0…1 a picture repeats or clamps at its own edge, which only its own texture can do.
        if (texture.WrapMode == WrapMode.Clamp && TextureAtlasPage.Fits(width, height, AtlasPageSize) && StaysInside(run))
        {
            if (uploaded.Page != null && uploaded.Page.Filter != texture.FilterMode)
            {
                uploaded.Page.Packer.Free(uploaded.Slot);
                uploaded.Page = null;
            }
            if (uploaded.Page != null || TryPlace(uploaded, texture))
            {
                var page = uploaded.Page!;
                float size = page.Packer.Size;
                int border = TextureAtlasPage.Border;
                binding = new Binding(page.Handle.Id, new Vector2(width / size, height / size),
                    new Vector2((uploaded.Slot.X + border) / size, (uploaded.Slot.Y + border) / size), page);
                return true;
            }
        }

        if (uploaded.Own is not { } own)
        {
            using (var pixels = texture.LeasePixels())
            {
                if (pixels.IsEmpty)
                    return false;
                own = Upload(pixels);
            }
            texture.DropPixels();
            if (own.Id == 0)
            {
                _log.Error($"Uploading {texture} to the GPU failed");
                UnloadTexture(own);
                return false;
            }
            uploaded.Own = own;
            ApplySampling(own, texture);
            (uploaded.Filter, uploaded.Wrap) = (texture.FilterMode, texture.WrapMode);
        }
        else if (uploaded.Filter != texture.FilterMode || uploaded.Wrap != texture.WrapMode)
        {
            ApplySampling(own, texture);
            (uploaded.Filter, uploaded.Wrap) = (texture.FilterMode, texture.WrapMode);
        }
        binding = new Binding(own.Id, Vector2.One, Vector2.Zero);
        return true;
    }

    private static bool StaysInside(ReadOnlySpan<DrawVertex> run)
    {
        foreach (ref readonly var v in run)
        {
            if (v.Uv.X < 0f || v.Uv.X > 1f || v.Uv.Y < 0f || v.Uv.Y > 1f)
                return false;
        }
        return true;
    }

    private bool TryPlace(Uploaded uploaded, Texture texture)
    {
        using var image = texture.LeasePixels();
        if (image.IsEmpty)
            return false;
        var filter = texture.FilterMode;
        AtlasPage? page = null;
        (int X, int Y, int Width, int Height) slot = default;
        foreach (var candidate in _pages)
        {
            if (candidate.Filter == filter && candidate.Packer.TryPlace(image.Width, image.Height, out slot))
            {
                page = candidate;
                break;
            }
        }
        page ??= Repack(filter, (image.Width, image.Height), out slot);
        if (page == null)
        {
            page = SmallestPlan([(image.Width, image.Height)]) is { } fresh ? NewPage(filter, fresh.Packer.Size) : null;
            if (page == null || !page.Packer.TryPlace(image.Width, image.Height, out slot))
                return false;
        }
        uploaded.Page = page;
        uploaded.Slot = slot;
        WriteSlot(page, slot, image.Pixels, image.Width, image.Height, image.Width * 4);
        texture.DropPixels();
        return true;
    }

    /// <summary>
    /// A page of <paramref name="filter"/> whose live pictures, placed again from its corner, leave a
    /// slot for a picture of <paramref name="size"/>: the page is rewritten that way, or moved onto
    /// the next larger page side (up to the largest) when its own side is too small. Pictures of
    /// scenes that went leave holes too small or too scattered for what comes next, and each new
    /// page of the largest side costs 16 MB. Null when no page has the room.
    /// </summary>
    private AtlasPage? Repack(FilterMode filter, (int Width, int Height) size, out (int X, int Y, int Width, int Height) slot)
    {
        slot = default;
        foreach (var page in _pages.Where(p => p.Filter == filter).OrderBy(p => p.Packer.LiveArea).ToArray())
        {
            if (LiveOn([page]) is not { } live)
                continue;
            (int Width, int Height)[] sizes = [.. live.Select(entry => SizeOf(entry.Key)), size];
            foreach (int side in s_pageSides.Where(side => side >= page.Packer.Size))
            {
                if (Plan(sizes, side) is not { } plan)
                    continue;
                var target = side == page.Packer.Size ? page : NewPage(filter, side);
                if (target is null)
                    return null;
                Rewrite(target, live, plan.Packer, plan.Slots);
                if (target != page)
                    Unload(page);
                slot = plan.Slots[^1];
                return target;
            }
        }
        return null;
    }

    /// <summary>
    /// At a scene change: what lives on the pages of one filter goes onto one page of the side it
    /// needs now (several pages onto one, a page the last scene grew onto a smaller one), and pages
    /// with nothing left on them go.
    /// </summary>
    private void FitPages()
    {
        foreach (var group in _pages.GroupBy(p => p.Filter).ToArray())
        {
            var pages = group.ToArray();
            if (LiveOn(pages) is not { } live)
                continue;
            if (live.Length == 0)
            {
                foreach (var page in pages)
                    Unload(page);
                continue;
            }
            var sizes = live.Select(entry => SizeOf(entry.Key)).ToArray();
            if (SmallestPlan(sizes) is not { } plan || (pages.Length == 1 && plan.Packer.Size == pages[0].Packer.Size))
                continue;
            int side = plan.Packer.Size;
            var target = side == pages[0].Packer.Size ? pages[0] : NewPage(group.Key, side);
            if (target is null)
                continue;
            Rewrite(target, live, plan.Packer, plan.Slots);
            foreach (var page in pages.Where(p => p != target))
                Unload(page);
        }
    }

    private void Unload(AtlasPage page)
    {
        _pages.Remove(page);
        UnloadTexture(page.Handle);
    }

    /// <summary>All of <paramref name="sizes"/> placed on the smallest page side that takes them; null when not even the largest does.</summary>
    private static (TextureAtlasPage Packer, (int X, int Y, int Width, int Height)[] Slots)? SmallestPlan((int Width, int Height)[] sizes)
    {
        foreach (int side in s_pageSides)
        {
            if (Plan(sizes, side) is { } plan)
                return plan;
        }
        return null;
    }

    /// <summary>The textures placed on <paramref name="pages"/>; null when the pages' counts say some are missing.</summary>
    private KeyValuePair<Texture, Uploaded>[]? LiveOn(AtlasPage[] pages)
    {
        var live = _textures.Where(entry => entry.Value.Page is { } page && pages.Contains(page) && !entry.Key.IsReleased).ToArray();
        return live.Length == pages.Sum(p => p.Packer.LiveCount) ? live : null;
    }

    /// <summary>Places <paramref name="images"/> on an empty page, tallest first (shelves waste least that way); null when they do not all fit.</summary>
    private static (TextureAtlasPage Packer, (int X, int Y, int Width, int Height)[] Slots)? Plan((int Width, int Height)[] sizes, int side)
    {
        var packer = new TextureAtlasPage(side);
        var slots = new (int X, int Y, int Width, int Height)[sizes.Length];
        foreach (int i in Enumerable.Range(0, sizes.Length).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width))
        {
            if (!packer.TryPlace(sizes[i].Width, sizes[i].Height, out slots[i]))
                return null;
        }
        return (packer, slots);
    }

    private static (int Width, int Height) SizeOf(Texture texture) => (texture.Width, texture.Height);

    /// <summary>
    /// Writes <paramref name="live"/> onto <paramref name="page"/> at the slots of <paramref name="packer"/>, which the page takes.
    /// Pictures whose pixels were dropped are copied out of the pages they are on (read back once
    /// per page into native memory, before anything is written) rather than decoded again.
    /// </summary>
    private unsafe void Rewrite(AtlasPage page, KeyValuePair<Texture, Uploaded>[] live, TextureAtlasPage packer, (int X, int Y, int Width, int Height)[] slots)
    {
        // Quads already sent this frame sample the pages as they are now.
        Rlgl.DrawRenderBatchActive();
        var readBack = new Dictionary<AtlasPage, Raylib_cs.Image>();
        try
        {
            foreach (var (texture, uploaded) in live)
            {
                if (texture.HasPixels || uploaded.Page is not { } from || readBack.ContainsKey(from))
                    continue;
                var image = LoadImageFromTexture(from.Handle);
                if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                    ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                readBack[from] = image;
            }
            page.Packer = packer;
            int border = TextureAtlasPage.Border;
            for (int i = 0; i < live.Length; i++)
            {
                var (texture, uploaded) = (live[i].Key, live[i].Value);
                var (from, fromSlot) = (uploaded.Page, uploaded.Slot);
                uploaded.Page = page;
                uploaded.Slot = slots[i];
                uploaded.Version = texture.Version;
                if (!texture.HasPixels && from is not null && readBack.TryGetValue(from, out var whole))
                {
                    int stride = whole.Width * 4;
                    var pixels = new ReadOnlySpan<byte>(whole.Data, stride * whole.Height);
                    WriteSlot(page, slots[i], pixels[((fromSlot.Y + border) * stride + (fromSlot.X + border) * 4)..], texture.Width, texture.Height, stride);
                }
                else
                {
                    using var image = texture.LeasePixels();
                    if (!image.IsEmpty)
                        WriteSlot(page, slots[i], image.Pixels, image.Width, image.Height, image.Width * 4);
                }
                texture.DropPixels();
            }
        }
        finally
        {
            foreach (var image in readBack.Values)
                UnloadImage(image);
        }
    }

    private unsafe AtlasPage? NewPage(FilterMode filter, int side)
    {
        uint id = Rlgl.LoadTexture(null, side, side, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            _log.Error($"Making a {side}×{side} texture page on the GPU failed; pictures keep their own textures");
            return null;
        }
        var handle = new Texture2D { Id = id, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetTextureFilter(handle, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(handle, TextureWrap.Clamp);
        int corner = TextureAtlasPage.CornerSize;
        var white = new byte[corner * corner * 4];
        Array.Fill(white, (byte)255);
        fixed (byte* pixels = white)
            UpdateTextureRec(handle, new Rectangle(0, 0, corner, corner), pixels);
        var whiteUv = new Vector2((TextureAtlasPage.Border + 0.5f) / side);
        var page = new AtlasPage(new TextureAtlasPage(side), handle, filter, whiteUv);
        _pages.Add(page);
        return page;
    }

    /// <summary>
    /// Copies the picture (rows <paramref name="stride"/> bytes apart in <paramref name="source"/>) into
    /// its slot with its edge pixels repeated once around it, a band of rows at a time, so the scratch
    /// rows stay small whatever the picture's size.
    /// </summary>
    private unsafe void WriteSlot(AtlasPage page, (int X, int Y, int Width, int Height) slot, ReadOnlySpan<byte> source, int width, int height, int stride)
    {
        int border = TextureAtlasPage.Border;
        int w = width + border * 2, h = height + border * 2;
        int band = Math.Clamp(SlotBandBytes / (w * 4), 1, h);
        if (_slotPixels.Length < w * band * 4)
            _slotPixels = new byte[w * band * 4];
        for (int first = 0; first < h; first += band)
        {
            int rows = Math.Min(band, h - first);
            for (int row = 0; row < rows; row++)
            {
                int sy = Math.Clamp(first + row - border, 0, height - 1);
                int dst = row * w * 4;
                var line = source.Slice(sy * stride, width * 4);
                line[..4].CopyTo(_slotPixels.AsSpan(dst, 4));
                line.CopyTo(_slotPixels.AsSpan(dst + border * 4));
                line[^4..].CopyTo(_slotPixels.AsSpan(dst + (border + width) * 4, 4));
            }
            fixed (byte* pixels = _slotPixels)
                UpdateTextureRec(page.Handle, new Rectangle(slot.X, slot.Y + first, w, rows), pixels);
        }
    }

    public void ReleaseUndrawnAtNextFrame() => _releaseUndrawn = true;

    /// <summary>Marks every texture <paramref name="list"/> draws, its 3D passes' included, as used this frame.</summary>
    private void MarkDrawn(DrawList list)
    {
        var commands = list.Commands;
        for (int n = 0; n < commands.Count; n++)
        {
            var command = commands[n];
            MarkDrawn(command.Texture);
            if (command.Camera is not { } pass)
                continue;
            foreach (var draw in pass.Draws)
            {
                MarkDrawn(draw.Texture);
                if (draw.Quads is { } quads)
                    MarkDrawn(quads);
            }
        }
    }

    private void MarkDrawn(Texture? texture)
    {
        if (texture is not null && _textures.TryGetValue(texture, out var uploaded))
            uploaded.LastUsed = _frameNumber;
    }

    private void EvictUnused(long undrawnFor)
    {
        foreach (var (texture, uploaded) in _textures)
        {
            if (_frameNumber - uploaded.LastUsed >= undrawnFor)
                _unused.Add(texture);
        }
        foreach (var texture in _unused)
            Release(texture);
        _unused.Clear();
    }

    private void Free(Uploaded uploaded)
    {
        if (uploaded.Own is { } own)
            UnloadTexture(own);
        if (uploaded.Page is not { } page)
            return;
        page.Packer.Free(uploaded.Slot);
        // Nothing lives on the page any more: give its memory back unless it is the last of its kind.
        if (page.Packer.LiveCount == 0 && _pages.Count(p => p.Filter == page.Filter) > 1)
        {
            _pages.Remove(page);
            UnloadTexture(page.Handle);
        }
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

    private static unsafe Texture2D Upload(in PixelLease image)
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

    /// <summary>A render target's pixels, top row first (targets are drawn bottom row first).</summary>
    private static Bitmap ReadTexture(Texture2D texture)
    {
        var image = LoadImageFromTexture(texture);
        var result = ToBitmap(image);
        UnloadImage(image);
        result.FlipVertical();
        return result;
    }

    private static Bitmap ReadScreen()
    {
        var image = LoadImageFromScreen();
        var result = ToBitmap(image);
        UnloadImage(image);
        return result;
    }

    private static unsafe Bitmap ToBitmap(Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        var result = new Bitmap(image.Width, image.Height);
        new ReadOnlySpan<byte>(image.Data, result.Pixels.Length).CopyTo(result.Pixels);
        return result;
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>A texture's copies on the GPU: its own texture and/or its slot on a shared page, both at <see cref="Version"/>.</summary>
    private sealed class Uploaded
    {
        public int Version;
        public long LastUsed;
        public Texture2D? Own;
        public FilterMode Filter;
        public WrapMode Wrap;
        public AtlasPage? Page;
        public (int X, int Y, int Width, int Height) Slot;
    }

    /// <summary>A shared page; <see cref="WhiteUv"/> is the middle of its white corner texel.</summary>
    private sealed class AtlasPage(TextureAtlasPage packer, Texture2D handle, FilterMode filter, Vector2 whiteUv)
    {
        /// <summary>Where its pictures are; replaced when the page is packed again.</summary>
        public TextureAtlasPage Packer { get; set; } = packer;

        public Texture2D Handle { get; } = handle;

        public FilterMode Filter { get; } = filter;

        public Vector2 WhiteUv { get; } = whiteUv;
    }

    /// <summary>The texture to bind, how a quad's uv maps onto it, and the shared page it is (if it is one).</summary>
    private readonly record struct Binding(uint Id, Vector2 UvScale, Vector2 UvOffset, AtlasPage? Page = null);
}
