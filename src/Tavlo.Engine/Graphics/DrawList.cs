using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// What one frame draws, in reference pixels (origin top-left, y down), in order: quads batched by
/// texture and clip rectangle, and pass markers. Built anew each frame and reused to avoid garbage.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = [];
    private readonly List<RectF> _clipStack = [];
    private readonly List<CameraPass> _passes = [];
    private readonly List<DrawList> _quadLists = [];
    private int _passCount;
    private int _quadListCount;
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int _vertexCount;

    /// <summary>What the screen (or target) is cleared to before drawing.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public int QuadCount => _vertexCount / 4;

    /// <summary>The current scissor rectangle (the intersection of all pushed ones), or null.</summary>
    public RectF? CurrentClip => _clipStack.Count == 0 ? null : _clipStack[^1];

    public void Clear()
    {
        _commands.Clear();
        _clipStack.Clear();
        _vertexCount = 0;
        // Pooled passes and lists let go of what they drew at once: a scene without 3D would
        // otherwise keep the last 3D scene's meshes and pictures alive through them.
        for (int i = 0; i < _passCount; i++)
            _passes[i].Reset();
        for (int i = 0; i < _quadListCount; i++)
            _quadLists[i].Clear();
        _passCount = 0;
        _quadListCount = 0;
    }

    /// <summary>The 3D passes of this list, in drawing order.</summary>
    public IEnumerable<CameraPass> CameraPasses => _commands.Where(c => c.Camera is not null).Select(c => c.Camera!);

    /// <summary>Starts a 3D pass (see <see cref="CameraPass"/>) and returns it to be filled; reused across frames.</summary>
    public CameraPass BeginCameraPass(string name)
    {
        if (_passCount == _passes.Count)
            _passes.Add(new CameraPass());
        var pass = _passes[_passCount++];
        pass.Reset();
        pass.Name = name;
        _commands.Add(new DrawCommand(DrawCommandKind.Pass, null, CurrentClip, _vertexCount, 0, name, pass));
        return pass;
    }

    /// <summary>An empty list for quads that a 3D pass draws in the world (<see cref="MeshDraw.Quads"/>); reused across frames.</summary>
    public DrawList RentQuadList()
    {
        if (_quadListCount == _quadLists.Count)
            _quadLists.Add(new DrawList());
        var list = _quadLists[_quadListCount++];
        list.Clear();
        return list;
    }

    /// <summary>Starts a named pass; the device may treat passes differently (3D, interface).</summary>
    public void BeginPass(string name) => _commands.Add(new DrawCommand(DrawCommandKind.Pass, null, CurrentClip, _vertexCount, 0, name));

    /// <summary>Clips what follows to <paramref name="rect"/>, intersected with the current clip.</summary>
    public void PushClip(RectF rect)
    {
        var clip = CurrentClip is { } current ? current.Intersect(rect) : rect;
        _clipStack.Add(clip);
    }

    public void PopClip()
    {
        if (_clipStack.Count == 0)
            throw new InvalidOperationException("PopClip without a matching PushClip");
        _clipStack.RemoveAt(_clipStack.Count - 1);
    }

    /// <summary>Adds a quad by its corners (top-left, top-right, bottom-right, bottom-left).</summary>
    public void AddQuad(Texture? texture, in DrawVertex topLeft, in DrawVertex topRight, in DrawVertex bottomRight, in DrawVertex bottomLeft)
    {
        if (texture is { IsReleased: true })
            return;
        if (CurrentClip is { IsEmpty: true })
            return;
        EnsureBatch(texture);
        if (_vertexCount + 4 > _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = topLeft;
        _vertices[_vertexCount++] = topRight;
        _vertices[_vertexCount++] = bottomRight;
        _vertices[_vertexCount++] = bottomLeft;
        var last = _commands[^1];
        _commands[^1] = last with { QuadCount = last.QuadCount + 1 };
    }

    /// <summary>Adds a quad by its corners with the uv rectangle mapped onto them and one colour.</summary>
    public void AddQuad(Texture? texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, RectF uv, Color color)
        => AddQuad(texture,
            new DrawVertex(topLeft, new Vector2(uv.X, uv.Y), color),
            new DrawVertex(topRight, new Vector2(uv.XMax, uv.Y), color),
            new DrawVertex(bottomRight, new Vector2(uv.XMax, uv.YMax), color),
            new DrawVertex(bottomLeft, new Vector2(uv.X, uv.YMax), color));

    /// <summary>Adds an axis-aligned rectangle.</summary>
    public void AddRect(Texture? texture, RectF rect, RectF uv, Color color)
        => AddQuad(texture, rect.Min, new Vector2(rect.XMax, rect.Y), rect.Max, new Vector2(rect.X, rect.YMax), uv, color);

    /// <summary>A plain coloured rectangle.</summary>
    public void FillRect(RectF rect, Color color) => AddRect(null, rect, RectF.Unit, color);

    private void EnsureBatch(Texture? texture)
    {
        var clip = CurrentClip;
        if (_commands.Count > 0)
        {
            var last = _commands[^1];
            if (last.Kind == DrawCommandKind.Quads && last.Texture == texture && last.Clip == clip)
                return;
        }
        _commands.Add(new DrawCommand(DrawCommandKind.Quads, texture, clip, _vertexCount, 0));
    }
}
