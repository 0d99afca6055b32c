using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// Triangles in an object's local space: positions, uvs (0,0 top-left of the texture), optional
/// vertex colours and indices, three per triangle. Meshes are not changed after they are made,
/// so the built-in ones are shared.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] positions, Vector2[] uvs, int[] indices, Color[]? colors = null, string name = "")
    {
        if (uvs.Length != positions.Length)
            throw new ArgumentException($"A mesh needs one uv per position ({positions.Length}), not {uvs.Length}", nameof(uvs));
        if (colors is not null && colors.Length != positions.Length)
            throw new ArgumentException($"A mesh needs one colour per position ({positions.Length}), not {colors.Length}", nameof(colors));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Indices come three per triangle, not {indices.Length}", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Index {i} is outside the {positions.Length} positions", nameof(indices));
        }
        Positions = positions;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Name = name;
        if (positions.Length > 0)
        {
            var min = positions[0];
            var max = positions[0];
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
    }

    /// <summary>A 1 × 1 square in the XY plane, centred, its texture upright when seen along +Z.</summary>
    public static Mesh Quad { get; } = CreateQuad(1, 1);

    /// <summary>A 10 × 10 ground in the XZ plane, centred, facing up, ten cells a side; the texture's top is at +Z.</summary>
    public static Mesh Plane { get; } = CreatePlane(10, 10, 10);

    /// <summary>A 1 × 1 × 1 cube, centred, each face carrying the whole texture.</summary>
    public static Mesh Box { get; } = CreateBox();

    public Vector3[] Positions { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    /// <summary>Per-vertex colours multiplied with the material's, or null for white.</summary>
    public Color[]? Colors { get; }

    public string Name { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) / 2;

    public int TriangleCount => Indices.Length / 3;

    public static Mesh CreateQuad(float width, float height)
    {
        float x = width / 2, y = height / 2;
        return new Mesh(
            [new(-x, y, 0), new(x, y, 0), new(x, -y, 0), new(-x, -y, 0)],
            [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            [0, 1, 2, 0, 2, 3],
            name: "Quad");
    }

    public static Mesh CreatePlane(float width, float depth, int cells)
    {
        if (cells < 1)
            throw new ArgumentOutOfRangeException(nameof(cells), "A plane needs at least one cell a side");
        int n = cells + 1;
        var positions = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (int row = 0; row < n; row++)
        {
            for (int col = 0; col < n; col++)
            {
                float u = col / (float)cells, v = row / (float)cells;
                positions[row * n + col] = new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth);
                uvs[row * n + col] = new Vector2(u, v);
            }
        }
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int row = 0; row < cells; row++)
        {
            for (int col = 0; col < cells; col++)
            {
                int a = row * n + col, b = a + 1, c = a + n + 1, d = a + n;
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
            }
        }
        return new Mesh(positions, uvs, indices, name: "Plane");
    }

    private static Mesh CreateBox()
    {
        // Each face: its outward normal and the two axes along which its texture runs (right, up).
        (Vector3 Normal, Vector3 Right, Vector3 Up)[] faces =
        [
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var (normal, right, up) in faces)
        {
            int start = positions.Count;
            var centre = normal / 2;
            positions.Add(centre - right / 2 + up / 2);
            positions.Add(centre + right / 2 + up / 2);
            positions.Add(centre + right / 2 - up / 2);
            positions.Add(centre - right / 2 - up / 2);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return new Mesh([.. positions], [.. uvs], [.. indices], name: "Box");
    }

    public override string ToString() => $"{(Name.Length == 0 ? "mesh" : Name)} ({TriangleCount} triangles)";
}
