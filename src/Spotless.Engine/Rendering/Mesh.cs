using System.Numerics;

namespace Spotless.Engine;

/// <summary>One blend shape: per-vertex position (and optionally normal) offsets at full weight.</summary>
public sealed class BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
{
    public string name { get; } = name;
    public Vector3[] deltaVertices { get; } = deltaVertices;
    public Vector3[]? deltaNormals { get; } = deltaNormals;
}

/// <summary>
/// CPU-side triangle mesh. Every change bumps <see cref="version"/>, which the renderer (re-upload) and mesh
/// colliders (refresh) compare with what they last saw; <see cref="topologyVersion"/> changes only when the
/// triangle list or the vertex count changes. Triangles are index triples, wound clockwise seen from the front
/// in the world's left-handed convention. Shared by reference between copies of an object unless a component
/// asks for its own copy (<see cref="Clone"/>).
/// </summary>
public sealed class Mesh : ISharedAsset
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private readonly List<BlendShape> _blendShapes = new();

    public Mesh(string name = "Mesh") { this.name = name; }

    public string name { get; set; }
    public int version { get; private set; } = 1;
    public int topologyVersion { get; private set; } = 1;
    public int vertexCount => _vertices.Length;
    public Bounds bounds { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Triangles => _triangles;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Color> Colors => _colors;
    public ReadOnlySpan<Vector2> UV => _uv;
    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;
    public int blendShapeCount => _blendShapes.Count;

    /// <summary>A copy of the vertex positions; assigning copies them in.</summary>
    public Vector3[] vertices { get => _vertices.ToArray(); set => SetVertices(value); }
    public int[] triangles { get => _triangles.ToArray(); set => SetTriangles(value); }
    public Vector3[] normals { get => _normals.ToArray(); set => SetNormals(value); }
    public Color[] colors { get => _colors.ToArray(); set => SetColors(value); }
    public Vector2[] uv { get => _uv.ToArray(); set => SetUV(value); }

    /// <summary>Replaces the positions. Same count: copied into the existing buffer, no allocation.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> v)
    {
        if (v.Length != _vertices.Length) { _vertices = new Vector3[v.Length]; topologyVersion++; }
        v.CopyTo(_vertices);
        RecalculateBounds();
        version++;
    }

    /// <summary>Replaces the triangle list; every index must name an existing vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> t)
    {
        if (t.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': the triangle list length {t.Length} is not a multiple of 3.");
        foreach (int i in t)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Mesh '{name}': triangle index {i} is outside the {_vertices.Length} vertices.");
        if (t.Length != _triangles.Length) _triangles = new int[t.Length];
        t.CopyTo(_triangles);
        topologyVersion++;
        version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> n) { Resize(ref _normals, n.Length); n.CopyTo(_normals); version++; }
    public void SetColors(ReadOnlySpan<Color> c) { Resize(ref _colors, c.Length); c.CopyTo(_colors); version++; }
    public void SetUV(ReadOnlySpan<Vector2> u) { Resize(ref _uv, u.Length); u.CopyTo(_uv); version++; }

    /// <summary>Writable access to the positions for in-place edits; call <see cref="MarkVerticesChanged"/> after.</summary>
    public Span<Vector3> EditVertices() => _vertices;
    public Span<Vector3> EditNormals() => _normals;

    public void MarkVerticesChanged(bool recalculateBounds = true)
    {
        if (recalculateBounds) RecalculateBounds();
        version++;
    }

    /// <summary>
    /// After in-place edits that put vertices only inside [<paramref name="movedMin"/>, <paramref name="movedMax"/>]:
    /// grows the bounds to hold that box instead of rescanning every vertex (dirt edited many times a second).
    /// The bounds then may be larger than the vertices need, never smaller.
    /// </summary>
    public void MarkVerticesChanged(Vector3 movedMin, Vector3 movedMax)
    {
        bounds = _vertices.Length == 0 ? default
            : Bounds.FromMinMax(Vector3.Min(bounds.min, movedMin), Vector3.Max(bounds.max, movedMax));
        version++;
    }

    public void AddBlendShape(BlendShape shape)
    {
        if (shape.deltaVertices.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{name}': blend shape '{shape.name}' has {shape.deltaVertices.Length} deltas for {_vertices.Length} vertices.");
        _blendShapes.Add(shape);
        version++;
    }

    public int GetBlendShapeIndex(string shapeName)
    {
        for (int i = 0; i < _blendShapes.Count; i++) if (_blendShapes[i].name == shapeName) return i;
        return -1;
    }

    /// <summary>Smooth normals: area-weighted average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        Resize(ref _normals, _vertices.Length);
        Array.Clear(_normals);
        var v = _vertices;
        var t = _triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // Clockwise winding seen from the front in a left-handed world: (b-a)×(c-a) points out.
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 1e-20f ? _normals[i] / len : Vector3.UnitY;
        }
        version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        var min = _vertices[0];
        var max = min;
        foreach (var p in _vertices) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A deep copy (the per-object copy a component edits without touching the shared mesh).</summary>
    public Mesh Clone()
    {
        var m = new Mesh(name)
        {
            _vertices = _vertices.ToArray(),
            _triangles = _triangles.ToArray(),
            _normals = _normals.ToArray(),
            _colors = _colors.ToArray(),
            _uv = _uv.ToArray(),
            bounds = bounds,
        };
        m._blendShapes.AddRange(_blendShapes);
        return m;
    }

    private static void Resize<T>(ref T[] arr, int n) { if (arr.Length != n) arr = new T[n]; }
}

/// <summary>Axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    public Vector3 size => extents * 2f;
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);
    public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    public bool Intersects(Bounds o) => MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X
        && MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y
        && MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    /// <summary>The box that holds this one after <paramref name="m"/> (row-vector convention).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds(c, e);
    }
}
