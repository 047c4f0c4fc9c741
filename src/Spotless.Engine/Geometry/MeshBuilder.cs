using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Growable vertex and index buffers that the shape generators write into. A builder kept and reused (for a
/// mesh rebuilt often) allocates nothing once its buffers are large enough, and <see cref="ApplyTo"/> copies
/// into a mesh's existing arrays when the counts have not changed. An optional placement transform lets several
/// shapes be merged into one mesh; a mirroring transform flips the winding so faces still point outward.
/// </summary>
public sealed class MeshBuilder
{
    private Vector3[] _positions;
    private Vector3[] _normals;
    private Vector2[] _uv;
    private Color[] _colors;
    private int[] _indices;
    private int _vertexCount, _indexCount;
    private bool _hasColors;
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _identity = true, _mirrored;

    public MeshBuilder(int vertexCapacity = 64, int indexCapacity = 192)
    {
        _positions = new Vector3[vertexCapacity];
        _normals = new Vector3[vertexCapacity];
        _uv = new Vector2[vertexCapacity];
        _colors = new Color[vertexCapacity];
        _indices = new int[indexCapacity];
    }

    public int VertexCount => _vertexCount;
    public int IndexCount => _indexCount;
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _vertexCount);
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>Placement applied to the vertices added from now on (row-vector convention, like Transform).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _identity = value.IsIdentity;
            _mirrored = value.GetDeterminant() < 0f;
            _normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : value;
        }
    }

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _hasColors = false;
        Transform = Matrix4x4.Identity;
    }

    /// <summary>Makes room for this many more vertices and indices, so a shape fills its buffers without regrowing.</summary>
    public void Reserve(int vertices, int indices)
    {
        int nv = _vertexCount + vertices;
        if (nv > _positions.Length)
        {
            int cap = Math.Max(nv, _positions.Length * 2);
            Array.Resize(ref _positions, cap);
            Array.Resize(ref _normals, cap);
            Array.Resize(ref _uv, cap);
            Array.Resize(ref _colors, cap);
        }
        int ni = _indexCount + indices;
        if (ni > _indices.Length) Array.Resize(ref _indices, Math.Max(ni, _indices.Length * 2));
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_vertexCount == _positions.Length) Reserve(1, 0);
        if (!_identity)
        {
            position = Vector3.Transform(position, _transform);
            var n = Vector3.TransformNormal(normal, _normalMatrix);
            float len = n.Length();
            normal = len > 1e-20f ? n / len : normal;
        }
        int i = _vertexCount++;
        _positions[i] = position;
        _normals[i] = normal;
        _uv[i] = uv;
        _colors[i] = Color.White;
        return i;
    }

    /// <summary>Indices are absolute; wind clockwise seen from the side the face looks at.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (_indexCount + 3 > _indices.Length) Reserve(0, 3);
        _indices[_indexCount++] = a;
        if (_mirrored) { _indices[_indexCount++] = c; _indices[_indexCount++] = b; }
        else { _indices[_indexCount++] = b; _indices[_indexCount++] = c; }
    }

    /// <summary>Two triangles over the corners of a quad: <paramref name="a"/> (u0,w0), <paramref name="b"/> (u0,w1),
    /// <paramref name="c"/> (u1,w1), <paramref name="d"/> (u1,w0), where the face looks along w × u.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Gives the vertices from <paramref name="firstVertex"/> on a vertex colour.</summary>
    public void SetColor(int firstVertex, Color color)
    {
        _hasColors = true;
        _colors.AsSpan(firstVertex, _vertexCount - firstVertex).Fill(color);
    }

    /// <summary>Adds a whole mesh under the current <see cref="Transform"/>, tinted by <paramref name="tint"/> when given.</summary>
    public void AddMesh(Mesh mesh, Color? tint = null)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UV;
        var col = mesh.Colors;
        var tris = mesh.Triangles;
        Reserve(v.Length, tris.Length);
        int first = _vertexCount;
        for (int i = 0; i < v.Length; i++)
            AddVertex(v[i], n.Length == v.Length ? n[i] : Vector3.UnitY, uv.Length == v.Length ? uv[i] : default);
        for (int i = 0; i < tris.Length; i += 3) AddTriangle(first + tris[i], first + tris[i + 1], first + tris[i + 2]);
        if (col.Length == v.Length)
        {
            _hasColors = true;
            var t = tint ?? Color.White;
            for (int i = 0; i < col.Length; i++) _colors[first + i] = col[i] * t;
        }
        else if (tint is { } c) SetColor(first, c);
    }

    /// <summary>Area-weighted smooth normals for the vertices from <paramref name="firstVertex"/>, from the
    /// triangles from <paramref name="firstIndex"/> (which must use only those vertices).</summary>
    public void RecalculateNormals(int firstVertex, int firstIndex)
    {
        var n = _normals.AsSpan(firstVertex, _vertexCount - firstVertex);
        n.Clear();
        for (int i = firstIndex; i < _indexCount; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var f = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            _normals[a] += f; _normals[b] += f; _normals[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-20f ? n[i] / len : Vector3.UnitY;
        }
    }

    /// <summary>Copies the buffers into <paramref name="mesh"/>, reusing its arrays when the counts match.</summary>
    public void ApplyTo(Mesh mesh)
    {
        mesh.SetVertices(Positions);
        mesh.SetTriangles(Indices);
        mesh.SetNormals(Normals);
        mesh.SetUV(_uv.AsSpan(0, _vertexCount));
        mesh.SetColors(_hasColors ? _colors.AsSpan(0, _vertexCount) : ReadOnlySpan<Color>.Empty);
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name);
        ApplyTo(m);
        return m;
    }
}
