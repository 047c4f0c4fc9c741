using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Rebuilds a two-sided sheet mesh over a grid of world points: a front copy of the vertices with the grid's
/// normals and a back copy with the normals turned round and the triangles wound the other way, so both faces
/// light correctly. Reuses its buffers while the grid keeps its size.
/// </summary>
internal sealed class ClothSheet
{
    private Mesh? _mesh;
    private Vector3[] _v = Array.Empty<Vector3>();
    private Vector3[] _n = Array.Empty<Vector3>();
    private Color[] _c = Array.Empty<Color>();
    private int _cols = -1, _rows = -1;
    private Color _color;

    public void Build(MeshFilter filter, Transform space, ReadOnlySpan<Vector3> points, int cols, int rows, Color color)
    {
        int n = cols * rows;
        if (points.Length != n || n < 4) return;
        _mesh ??= new Mesh("Cloth");
        if (cols != _cols || rows != _rows) Resize(cols, rows);
        if (!ReferenceEquals(filter.sharedMesh, _mesh)) filter.sharedMesh = _mesh;
        var toLocal = space.worldToLocalMatrix;
        for (int i = 0; i < n; i++) _v[i] = _v[i + n] = Vector3.Transform(points[i], toLocal);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                var dx = _v[r * cols + Math.Min(c + 1, cols - 1)] - _v[r * cols + Math.Max(c - 1, 0)];
                var dy = _v[Math.Max(r - 1, 0) * cols + c] - _v[Math.Min(r + 1, rows - 1) * cols + c];
                var nn = Vector3.Cross(dx, dy);
                nn = nn.LengthSquared() > 1e-14f ? Vector3.Normalize(nn) : Vector3.UnitZ;
                _n[i] = nn;
                _n[i + n] = -nn;
            }
        if (color != _color) { Array.Fill(_c, color); _color = color; _mesh.SetColors(_c); }
        _mesh.SetVertices(_v);
        _mesh.SetNormals(_n);
    }

    private void Resize(int cols, int rows)
    {
        _cols = cols;
        _rows = rows;
        int n = cols * rows;
        _v = new Vector3[2 * n];
        _n = new Vector3[2 * n];
        _c = new Color[2 * n];
        _color = default;
        var tris = new int[(cols - 1) * (rows - 1) * 12];
        int t = 0;
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < cols; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                // Front faces +Z (the normal's side); the back copy is wound the other way.
                tris[t++] = a; tris[t++] = d; tris[t++] = b;
                tris[t++] = b; tris[t++] = d; tris[t++] = e;
                tris[t++] = a + n; tris[t++] = b + n; tris[t++] = d + n;
                tris[t++] = b + n; tris[t++] = e + n; tris[t++] = d + n;
            }
        _mesh!.SetVertices(_v);
        _mesh.SetTriangles(tris);
    }
}
