using System.Numerics;

namespace Vorbel.Deformer;

/// <summary>
/// A hashed grid of vertex indices over the dirt's local space, so that a deformation looks only at the
/// vertices that can lie within its radius. Each cell's vertices sit in one doubly linked bucket list (several
/// cells may share a bucket; that only adds candidates, which are tested exactly anyway), and a moved vertex
/// changes bucket in constant time, so the grid follows the deformed shape without allocating.
/// </summary>
internal sealed class VertexGrid
{
    private const int CellLimit = 1 << 30;

    private readonly float _invCell;
    private readonly int _mask;
    private readonly int[] _head;
    private readonly int[] _next;
    private readonly int[] _prev;
    private readonly int[] _bucketOf;
    private readonly int[] _visitedStamp;
    private int _stamp;

    /// <summary>False when the mesh is too small or degenerate for a grid to help; callers scan everything.</summary>
    public bool Usable { get; }

    public VertexGrid(ReadOnlySpan<Vector3> vertices)
    {
        int n = vertices.Length;
        float cell = CellSize(vertices);
        Usable = n >= 64 && float.IsFinite(cell) && cell > 0f;
        int buckets = 64;
        while (buckets < n) buckets <<= 1;
        _mask = buckets - 1;
        _head = new int[Usable ? buckets : 0];
        _visitedStamp = new int[_head.Length];
        _next = new int[Usable ? n : 0];
        _prev = new int[_next.Length];
        _bucketOf = new int[_next.Length];
        if (!Usable) return;
        _invCell = 1f / cell;
        Array.Fill(_head, -1);
        for (int i = 0; i < n; i++) Link(i, Bucket(vertices[i]));
    }

    /// <summary>Follows a vertex that moved to <paramref name="position"/>.</summary>
    public void Move(int index, Vector3 position)
    {
        int b = Bucket(position);
        if (b == _bucketOf[index]) return;
        Unlink(index);
        Link(index, b);
    }

    /// <summary>
    /// Marks in <paramref name="candidates"/> every vertex whose cell meets the local box; the marked words
    /// lie between <paramref name="minWord"/> and <paramref name="maxWord"/>. False, marking nothing, when the
    /// box spans more cells than there are vertices (a full scan is then cheaper).
    /// </summary>
    public bool Mark(Vector3 min, Vector3 max, ulong[] candidates, ref int minWord, ref int maxWord)
    {
        if (!Usable || !IsFinite(min) || !IsFinite(max)) return false;
        int x0 = Cell(min.X), x1 = Cell(max.X);
        int y0 = Cell(min.Y), y1 = Cell(max.Y);
        int z0 = Cell(min.Z), z1 = Cell(max.Z);
        long cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) * ((long)z1 - z0 + 1);
        if (cells > _next.Length) return false;
        int stamp = ++_stamp;
        if (stamp == int.MaxValue) { Array.Clear(_visitedStamp); _stamp = stamp = 1; }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    int b = Hash(x, y, z);
                    if (_visitedStamp[b] == stamp) continue;
                    _visitedStamp[b] = stamp;
                    for (int i = _head[b]; i >= 0; i = _next[i])
                    {
                        int w = i >> 6;
                        candidates[w] |= 1UL << i;
                        if (w < minWord) minWord = w;
                        if (w > maxWord) maxWord = w;
                    }
                }
        return true;
    }

    // A few vertices per cell on a surface: the spacing of the points spread over the two largest extents
    // (or all three for a solid), times four.
    private static float CellSize(ReadOnlySpan<Vector3> v)
    {
        if (v.Length == 0) return 0f;
        var min = v[0];
        var max = min;
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var size = max - min;
        Span<float> e = [size.X, size.Y, size.Z];
        e.Sort();
        float a = e[2], b = e[1], c = e[0];
        float n = v.Length;
        float spacing = MathF.Sqrt(a * b / n);
        if (c > spacing) spacing = MathF.Cbrt(a * b * c / n);
        if (!(spacing > 0f)) spacing = a / n;
        return spacing * 4f;
    }

    private int Cell(float x)
    {
        float c = MathF.Floor(x * _invCell);
        if (!(c > -CellLimit)) return -CellLimit; // also catches NaN
        if (c > CellLimit) return CellLimit;
        return (int)c;
    }

    private int Bucket(Vector3 p) => Hash(Cell(p.X), Cell(p.Y), Cell(p.Z));

    private int Hash(int x, int y, int z) => (int)(((uint)x * 73856093u ^ (uint)y * 19349663u ^ (uint)z * 83492791u) & (uint)_mask);

    private void Link(int i, int b)
    {
        int h = _head[b];
        _next[i] = h;
        _prev[i] = -1;
        if (h >= 0) _prev[h] = i;
        _head[b] = i;
        _bucketOf[i] = b;
    }

    private void Unlink(int i)
    {
        int p = _prev[i], n = _next[i];
        if (p >= 0) _next[p] = n; else _head[_bucketOf[i]] = n;
        if (n >= 0) _prev[n] = p;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
