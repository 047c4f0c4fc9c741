using System.Numerics;
using System.Runtime.Intrinsics;

namespace Vorbel.Deformer;

/// <summary>
/// A grid of vertex indices over the dirt's local space, so that a deformation looks only at the vertices
/// that can lie within its radius. Dirt is a surface, so the grid is two-dimensional, over the two largest
/// extents of the mesh: a vertex pushed through the surface keeps its cell. Cells outside the starting area
/// are clamped to the border ones (clamping keeps the order of coordinates, so a query still finds them).
/// The vertices are filed by the cell they start in, one run of indices per cell and the cells of a row one
/// after another, so a query reads a few short runs straight through. A vertex that moves to another cell is
/// kept, besides, in that cell's list of strays (doubly linked, constant time to join or leave, no allocation);
/// its starting run still names it, which only adds a candidate the exact test then turns away.
/// </summary>
internal sealed class VertexGrid
{
    private readonly int _axisU, _axisV;
    private readonly float _originU, _originV, _invCell;
    private readonly int _width, _height;
    private readonly Vector128<float> _origin, _invCells;
    private readonly int[] _runStart; // cell c's starting vertices are _filed[_runStart[c] .. _runStart[c + 1])
    private readonly int[] _filed;
    private readonly int[] _home;
    private readonly int[] _cellOf;
    private readonly int[] _strayHead;
    private readonly int[] _next;
    private readonly int[] _prev;
    private int _strays;

    /// <summary>False when the mesh is too small or degenerate for a grid to help; callers scan everything.</summary>
    public bool Usable { get; }

    /// <summary>The two local axes the grid spans.</summary>
    public GridPlane Plane { get; }

    public VertexGrid(ReadOnlySpan<Vector3> vertices)
    {
        int n = vertices.Length;
        _runStart = _filed = _home = _cellOf = _strayHead = _next = _prev = [];
        if (n < 64) return;
        var min = vertices[0];
        var max = min;
        foreach (var p in vertices) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var size = max - min;
        // The two largest extents span the surface; the smallest is its thickness.
        int thin = size.X <= size.Y && size.X <= size.Z ? 0 : size.Y <= size.Z ? 1 : 2;
        _axisU = thin == 0 ? 1 : 0;
        _axisV = thin == 2 ? 1 : 2;
        Plane = thin == 0 ? GridPlane.YZ : thin == 1 ? GridPlane.XZ : GridPlane.XY;
        float su = Axis(size, _axisU), sv = Axis(size, _axisV);
        if (!float.IsFinite(su) || !float.IsFinite(sv)) return;
        // About two vertices apart per cell: a handful of vertices in each.
        float spacing = sv > 0f ? MathF.Sqrt(su * sv / n) : su / n;
        float cell = spacing * 2f;
        if (!(cell > 0f)) return;
        while (Cells(su, cell) * (long)Cells(sv, cell) > 4L * n) cell *= 1.5f;
        _width = Cells(su, cell);
        _height = Cells(sv, cell);
        _originU = Axis(min, _axisU);
        _originV = Axis(min, _axisV);
        _invCell = 1f / cell;
        _origin = Vector128.Create(_originU, _originV, _originU, _originV);
        _invCells = Vector128.Create(_invCell);
        int cells = _width * _height;
        _home = new int[n];
        _runStart = new int[cells + 1];
        for (int i = 0; i < n; i++) _runStart[(_home[i] = CellOf(vertices[i])) + 1]++;
        for (int c = 0; c < cells; c++) _runStart[c + 1] += _runStart[c];
        _filed = new int[n];
        var fill = _runStart.AsSpan(0, cells).ToArray(); // at load only
        for (int i = 0; i < n; i++) _filed[fill[_home[i]]++] = i;
        _cellOf = (int[])_home.Clone();
        _strayHead = new int[cells];
        Array.Fill(_strayHead, -1);
        _next = new int[n];
        _prev = new int[n];
        Usable = true;
    }

    /// <summary>
    /// Follows a vertex that moved from <paramref name="from"/> (its position when it was last placed in the
    /// grid) to <paramref name="to"/>; <typeparamref name="TPlane"/> must match <see cref="Plane"/>. Most moves
    /// keep the cell, which shows in the floors of the two scaled coordinates, both pairs worked out at once.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Follow<TPlane>(int index, Vector3 from, Vector3 to) where TPlane : struct, IGridPlane
    {
        // The same arithmetic as CellU and CellV, whose clamped cell depends only on the floor.
        var scaled = Vector128.Floor((Vector128.Create(TPlane.U(from), TPlane.V(from), TPlane.U(to), TPlane.V(to)) - _origin) * _invCells);
        if (scaled.GetElement(0) == scaled.GetElement(2) && scaled.GetElement(1) == scaled.GetElement(3)) return;
        Relink(index, CellOf<TPlane>(to));
    }

    private void Relink(int index, int c)
    {
        int was = _cellOf[index], home = _home[index];
        if (c == was) return;
        if (was != home) Unlink(index, was);
        if (c != home) Link(index, c);
        _cellOf[index] = c;
    }

    /// <summary>
    /// Marks in <paramref name="candidates"/> every vertex whose cell meets the local box; the marked words
    /// lie between <paramref name="minWord"/> and <paramref name="maxWord"/>. False, marking nothing, when the
    /// box is not finite or spans so much of the grid that a full scan is cheaper.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Mark(Vector3 min, Vector3 max, ulong[] candidates, ref int minWord, ref int maxWord)
    {
        if (!Usable) return false;
        float u0f = Axis(min, _axisU), u1f = Axis(max, _axisU), v0f = Axis(min, _axisV), v1f = Axis(max, _axisV);
        if (!float.IsFinite(u0f) || !float.IsFinite(u1f) || !float.IsFinite(v0f) || !float.IsFinite(v1f)) return false;
        int u0 = CellU(u0f), u1 = CellU(u1f), v0 = CellV(v0f), v1 = CellV(v1f);
        if ((long)(u1 - u0 + 1) * (v1 - v0 + 1) * 4 > _strayHead.Length) return false;
        int lo = minWord, hi = maxWord;
        for (int v = v0; v <= v1; v++)
        {
            int row = v * _width;
            int end = _runStart[row + u1 + 1];
            for (int k = _runStart[row + u0]; k < end; k++)
            {
                int i = _filed[k];
                int w = i >> 6;
                candidates[w] |= 1UL << i;
                lo = Math.Min(lo, w);
                hi = Math.Max(hi, w);
            }
            if (_strays == 0) continue;
            for (int u = u0; u <= u1; u++)
                for (int i = _strayHead[row + u]; i >= 0; i = _next[i])
                {
                    int w = i >> 6;
                    candidates[w] |= 1UL << i;
                    lo = Math.Min(lo, w);
                    hi = Math.Max(hi, w);
                }
        }
        minWord = lo;
        maxWord = hi;
        return true;
    }

    private static int Cells(float extent, float cell) => (int)Math.Min(MathF.Floor(extent / cell) + 1f, 1 << 20);

    private int CellU(float x) => Clamp((x - _originU) * _invCell, _width);
    private int CellV(float x) => Clamp((x - _originV) * _invCell, _height);

    private static int Clamp(float f, int count)
    {
        float c = MathF.Floor(f);
        if (!(c > 0f)) return 0; // also NaN: such a vertex is never within reach, any cell will do
        return c >= count - 1 ? count - 1 : (int)c;
    }

    private int CellOf(Vector3 p) => CellV(Axis(p, _axisV)) * _width + CellU(Axis(p, _axisU));

    // The same cell as CellOf, with the axes fixed at compile time.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private int CellOf<TPlane>(Vector3 p) where TPlane : struct, IGridPlane
        => CellV(TPlane.V(p)) * _width + CellU(TPlane.U(p));

    private static float Axis(Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    private void Link(int i, int c)
    {
        int h = _strayHead[c];
        _next[i] = h;
        _prev[i] = -1;
        if (h >= 0) _prev[h] = i;
        _strayHead[c] = i;
        _strays++;
    }

    private void Unlink(int i, int c)
    {
        int p = _prev[i], n = _next[i];
        if (p >= 0) _next[p] = n; else _strayHead[c] = n;
        if (n >= 0) _prev[n] = p;
        _strays--;
    }
}

/// <summary>The pair of local axes a <see cref="VertexGrid"/> spans: the two largest extents of its mesh.</summary>
internal enum GridPlane { YZ, XZ, XY }

/// <summary>Picks a grid's two coordinates out of a position; one struct per <see cref="GridPlane"/>.</summary>
internal interface IGridPlane
{
    static abstract float U(Vector3 p);
    static abstract float V(Vector3 p);
}

internal struct PlaneYZ : IGridPlane
{
    public static float U(Vector3 p) => p.Y;
    public static float V(Vector3 p) => p.Z;
}

internal struct PlaneXZ : IGridPlane
{
    public static float U(Vector3 p) => p.X;
    public static float V(Vector3 p) => p.Z;
}

internal struct PlaneXY : IGridPlane
{
    public static float U(Vector3 p) => p.X;
    public static float V(Vector3 p) => p.Y;
}
