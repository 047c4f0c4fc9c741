using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Collision form of a mesh whose vertices move but whose triangles stay: a uniform grid over the two widest
/// local axes, each triangle filed once (by its centroid at build time) and each cell's box refreshed from the
/// current vertices. Refreshing costs one pass over the triangles and allocates nothing, so deforming dirt can
/// refresh many times a second; only a new triangle list rebuilds the grid. All values are in the mesh's local space.
/// </summary>
internal sealed partial class MeshShape
{
    private int[] _tris = [];
    private Vector3[] _verts = [];
    private int[] _cellStart = [];   // triangles of cell k: _cellTris[_cellStart[k] .. _cellStart[k + 1])
    private int[] _cellTris = [];
    private Vector3[] _cellMin = [];
    private Vector3[] _cellMax = [];
    private int _u, _v;              // the two grid axes (0 = x, 1 = y, 2 = z)
    private float _originU, _originV, _inv;
    private int _nu, _nv;
    private float _spill;            // how far any cell's box reaches past its nominal square, in grid units
    private Vector3 _min, _max;

    public int triangleCount => _tris.Length / 3;
    public Vector3 min => _min;
    public Vector3 max => _max;
    public Bounds localBounds => Bounds.FromMinMax(_min, _max);

    /// <summary>Files the triangles of <paramref name="mesh"/> into a new grid.</summary>
    public void Build(Mesh mesh)
    {
        _tris = mesh.Triangles.ToArray();
        _verts = mesh.Vertices.ToArray();
        int n = triangleCount;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in _verts) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        if (_verts.Length == 0) { lo = hi = Vector3.Zero; }
        var ext = hi - lo;
        // Grid over the two widest axes; the third is covered by the refreshed cell boxes.
        int thin = ext.X <= ext.Y && ext.X <= ext.Z ? 0 : ext.Y <= ext.Z ? 1 : 2;
        _u = thin == 0 ? 1 : 0;
        _v = thin == 2 ? 1 : 2;
        float eu = MathF.Max(ext[_u], 1e-4f), ev = MathF.Max(ext[_v], 1e-4f);
        int cells = Math.Clamp(n / 4, 1, 65536);
        float cell = MathF.Sqrt(eu * ev / cells);
        _nu = Math.Clamp((int)MathF.Ceiling(eu / cell), 1, 1024);
        _nv = Math.Clamp((int)MathF.Ceiling(ev / cell), 1, 1024);
        cell = MathF.Max(eu / _nu, ev / _nv) * 1.0001f;
        _inv = 1f / cell;
        _originU = lo[_u];
        _originV = lo[_v];

        int total = _nu * _nv;
        _cellStart = new int[total + 1];
        var cellOf = new int[n];
        for (int t = 0; t < n; t++)
        {
            var c = (_verts[_tris[3 * t]] + _verts[_tris[3 * t + 1]] + _verts[_tris[3 * t + 2]]) * (1f / 3f);
            int k = CellU(c[_u]) + CellV(c[_v]) * _nu;
            cellOf[t] = k;
            _cellStart[k + 1]++;
        }
        for (int k = 0; k < total; k++) _cellStart[k + 1] += _cellStart[k];
        _cellTris = new int[n];
        var fill = _cellStart.AsSpan(0, total).ToArray();
        for (int t = 0; t < n; t++) _cellTris[fill[cellOf[t]]++] = t;
        _cellMin = new Vector3[total];
        _cellMax = new Vector3[total];
        RefreshBounds();
    }

    /// <summary>Takes the mesh's current vertices (same count and triangles) and refreshes the cell boxes.</summary>
    public void Refresh(Mesh mesh)
    {
        var src = mesh.Vertices;
        if (src.Length != _verts.Length) { Build(mesh); return; }
        src.CopyTo(_verts);
        RefreshBounds();
    }

    private void RefreshBounds()
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        float spill = 0f;
        float cell = 1f / _inv;
        var tris = _tris;
        var verts = _verts;
        for (int k = 0; k < _cellMin.Length; k++)
        {
            var cmin = new Vector3(float.MaxValue);
            var cmax = new Vector3(float.MinValue);
            for (int i = _cellStart[k], e = _cellStart[k + 1]; i < e; i++)
            {
                int t = 3 * _cellTris[i];
                var a = verts[tris[t]]; var b = verts[tris[t + 1]]; var c = verts[tris[t + 2]];
                cmin = Vector3.Min(cmin, Vector3.Min(a, Vector3.Min(b, c)));
                cmax = Vector3.Max(cmax, Vector3.Max(a, Vector3.Max(b, c)));
            }
            _cellMin[k] = cmin;
            _cellMax[k] = cmax;
            if (_cellStart[k] == _cellStart[k + 1]) continue;
            lo = Vector3.Min(lo, cmin);
            hi = Vector3.Max(hi, cmax);
            // Distance (in cells) by which this cell's triangles reach past its own square.
            int cu = k % _nu, cv = k / _nu;
            float su = MathF.Max(_originU + cu * cell - cmin[_u], cmax[_u] - (_originU + (cu + 1) * cell));
            float sv = MathF.Max(_originV + cv * cell - cmin[_v], cmax[_v] - (_originV + (cv + 1) * cell));
            spill = MathF.Max(spill, MathF.Max(su, sv) * _inv);
        }
        if (lo.X > hi.X) lo = hi = Vector3.Zero;
        _min = lo;
        _max = hi;
        _spill = MathF.Max(spill, 0f);
    }

    private int CellU(float x) => Math.Clamp((int)((x - _originU) * _inv), 0, _nu - 1);
    private int CellV(float x) => Math.Clamp((int)((x - _originV) * _inv), 0, _nv - 1);

    public void GetTriangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _verts[_tris[3 * t]];
        b = _verts[_tris[3 * t + 1]];
        c = _verts[_tris[3 * t + 2]];
    }

    /// <summary>Adds to <paramref name="result"/> every triangle whose box meets the local box [lo, hi].</summary>
    public void Query(Vector3 lo, Vector3 hi, List<int> result)
    {
        if (_tris.Length == 0) return;
        if (hi.X < _min.X || lo.X > _max.X || hi.Y < _min.Y || lo.Y > _max.Y || hi.Z < _min.Z || lo.Z > _max.Z) return;
        int spill = (int)MathF.Ceiling(_spill);
        int u0 = CellU(lo[_u]) - spill, u1 = CellU(hi[_u]) + spill;
        int v0 = CellV(lo[_v]) - spill, v1 = CellV(hi[_v]) + spill;
        u0 = Math.Max(u0, 0); v0 = Math.Max(v0, 0); u1 = Math.Min(u1, _nu - 1); v1 = Math.Min(v1, _nv - 1);
        for (int cv = v0; cv <= v1; cv++)
            for (int cu = u0; cu <= u1; cu++)
            {
                int k = cu + cv * _nu;
                var cmin = _cellMin[k]; var cmax = _cellMax[k];
                if (hi.X < cmin.X || lo.X > cmax.X || hi.Y < cmin.Y || lo.Y > cmax.Y || hi.Z < cmin.Z || lo.Z > cmax.Z) continue;
                for (int i = _cellStart[k], e = _cellStart[k + 1]; i < e; i++)
                {
                    int t = _cellTris[i];
                    GetTriangle(t, out var a, out var b, out var c);
                    var tmin = Vector3.Min(a, Vector3.Min(b, c));
                    var tmax = Vector3.Max(a, Vector3.Max(b, c));
                    if (hi.X < tmin.X || lo.X > tmax.X || hi.Y < tmin.Y || lo.Y > tmax.Y || hi.Z < tmin.Z || lo.Z > tmax.Z) continue;
                    result.Add(t);
                }
            }
    }

    /// <summary>Nearest hit of the local ray (both faces count), with the face normal turned toward the ray's origin.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxT, out float hitT, out Vector3 normal)
    {
        hitT = maxT;
        normal = default;
        bool found = false;
        var invDir = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        if (!SlabHit(origin, invDir, _min, _max, hitT)) return false;
        for (int k = 0; k < _cellMin.Length; k++)
        {
            if (_cellStart[k] == _cellStart[k + 1] || !SlabHit(origin, invDir, _cellMin[k], _cellMax[k], hitT)) continue;
            for (int i = _cellStart[k], e = _cellStart[k + 1]; i < e; i++)
            {
                GetTriangle(_cellTris[i], out var a, out var b, out var c);
                if (RayTriangle(origin, dir, a, b, c, out float t) && t < hitT)
                {
                    hitT = t;
                    var n = Vector3.Cross(b - a, c - a);
                    normal = Vector3.Dot(n, dir) > 0 ? -n : n;
                    found = true;
                }
            }
        }
        return found;
    }

    private static bool SlabHit(Vector3 o, Vector3 invDir, Vector3 lo, Vector3 hi, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        for (int ax = 0; ax < 3; ax++)
        {
            float inv = invDir[ax];
            float a = (lo[ax] - o[ax]) * inv, b = (hi[ax] - o[ax]) * inv;
            if (float.IsNaN(a) || float.IsNaN(b)) { if (o[ax] < lo[ax] || o[ax] > hi[ax]) return false; continue; }
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    // Möller–Trumbore, two-sided; edges are inclusive so a ray through a shared vertex still hits.
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
