using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Spotless.Engine;

namespace Vorbel.Deformer;

/// <summary>
/// A dirt surface that the nozzle pushes down. <see cref="Deform"/> moves every vertex near a point by an
/// amount that shrinks ring by ring with the distance; a vertex counts as collected the first time it moves,
/// and the count of newly collected vertices is the dirt picked up. Only the vertices that can lie within the
/// radius are visited (a grid of vertex indices in local space), in index order, and membership is a bit set
/// beside the ordered <see cref="collectableVert"/> list, so results equal a plain scan of every vertex.
/// </summary>
public sealed partial class MeshDeformer : Behaviour
{
    public bool recalculateNormals;
    /// <summary>Colour of the dirt; tints the nozzle's dust burst.</summary>
    [Authored] internal Color meshColor;
    public bool collisionDetection;

    private MeshFilter? meshFilter;
    private Mesh? mesh;

    /// <summary>Working copy of the vertex positions in local space, in mesh order.</summary>
    [NotCopied] internal Vector3[] vertices = [];
    [NotCopied] private List<int> _collectableVert = new();
    public int maxVert;

    [NotCopied] private ulong[] _collected = [];
    [NotCopied] private ulong[] _candidates = [];
    [NotCopied] private VertexGrid? _grid;
    [NotCopied] private DeformRings _rings = new();
    // The mesh version this deformer last wrote; any other version means someone else edited the mesh.
    [NotCopied] private int _writtenVersion;

    /// <summary>Indices of collected vertices, each once, in order of collection.</summary>
    public IReadOnlyList<int> collectableVert => _collectableVert;

    public Color MeshColor => meshColor;

    protected override void Awake()
    {
        meshFilter = GetComponent<MeshFilter>();
        if (meshFilter is null)
        {
            Debug.LogError($"MeshDeformer on '{sceneObject.path}': the object has no MeshFilter, so this dirt cannot be cleaned.");
            return;
        }
        mesh = meshFilter.mesh; // this object's own copy: deforming it never touches another dirt object
        vertices = mesh.Vertices.ToArray();
        maxVert = vertices.Length;
        _collectableVert = new List<int>(maxVert);
        // Touch the whole list once now, at load, so first collections mid-play never fault fresh pages in.
        CollectionsMarshal.SetCount(_collectableVert, maxVert);
        CollectionsMarshal.AsSpan(_collectableVert).Fill(-1);
        CollectionsMarshal.SetCount(_collectableVert, 0);
        int words = (maxVert + 63) >> 6;
        _collected = new ulong[words];
        _candidates = new ulong[words];
        var grid = new VertexGrid(vertices);
        _grid = grid.Usable ? grid : null; // small or degenerate meshes are simply scanned
        _rings = new DeformRings();
        _writtenVersion = mesh.version;
        AwakeCollider();
    }

    /// <summary>
    /// Moves every vertex closer to <paramref name="point"/> than the last ring bound below
    /// <paramref name="radius"/> by <paramref name="direction"/> times its ring's amount, and returns how many
    /// of them had never moved before. <paramref name="stepRadius"/> must be above 0; arguments that give no
    /// ring (a radius not above stepRadius, say) move nothing and return 0.
    /// </summary>
    // Fully optimised from its first call: the nozzle deforms every frame from the level's first second, and
    // the first-tier code of this loop is several times slower than the optimised one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Deform(Vector3 point, float radius, float stepRadius, float strength, float stepStrength, Vector3 direction)
    {
        if (mesh is null) return 0;
        int count = 0;
        var verts = vertices;
        int n = verts.Length;
        bool inSync = mesh.version == _writtenVersion && mesh.vertexCount == n;
        var meshVerts = inSync ? mesh.EditVertices() : default;
        var movedMin = new Vector3(float.PositiveInfinity);
        var movedMax = new Vector3(float.NegativeInfinity);
        int moved = 0;

        var rings = _rings;
        rings.Prepare(radius, stepRadius, strength, stepStrength);
        if (rings.Outer > 0f && n > 0)
        {
            var toWorld = transform.localToWorldMatrix;
            var toLocal = transform.worldToLocalMatrix;
            var grid = _grid;
            // A squared distance this far out has a root at or past the outer bound whatever the rounding, so
            // most vertices out of reach are turned away without the root (Distance is the root of the same square).
            float beyond = BeyondSquared(rings.Outer);
            var table = rings.GetTable();
            // The grid marks the vertices that can be in reach; the loop below visits them in index order.
            int minWord = int.MaxValue, maxWord = -1;
            bool indexed = grid is not null
                && LocalQueryBox(point, rings.Outer, toLocal, out var boxMin, out var boxMax)
                && grid.Mark(boxMin, boxMax, _candidates, ref minWord, ref maxWord);
            if (!indexed)
            {
                // Every vertex a candidate: the same loop then is the plain scan.
                minWord = 0;
                maxWord = (n - 1) >> 6;
                Array.Fill(_candidates, ulong.MaxValue, 0, maxWord);
                _candidates[maxWord] = ulong.MaxValue >> (63 - ((n - 1) & 63));
            }
            // Out of sync, the working copy is pushed whole afterwards: the second write goes to it as well.
            var target = inSync ? meshVerts : verts;
            var push = new PushArgs(verts, toWorld, toLocal, point, direction, beyond, table);
            // One copy of the loop per grid plane, so finding a vertex's cell reads no axis at run time.
            count = grid?.Plane switch
            {
                GridPlane.YZ => PushMarked<PlaneYZ>(push, target, grid, _candidates, minWord, maxWord, out moved, out movedMin, out movedMax),
                GridPlane.XY => PushMarked<PlaneXY>(push, target, grid, _candidates, minWord, maxWord, out moved, out movedMin, out movedMax),
                _ => PushMarked<PlaneXZ>(push, target, grid, _candidates, minWord, maxWord, out moved, out movedMin, out movedMax),
            };
        }

        if (!inSync) mesh.SetVertices(verts); // someone else edited the mesh: the working copy wins, as always
        else if (moved > 0) mesh.MarkVerticesChanged(movedMin, movedMax);
        if (recalculateNormals) mesh.RecalculateNormals();
        if (collisionDetection) RefreshCollider();
        _writtenVersion = mesh.version;
        return count;
    }

    private readonly record struct PushArgs(Vector3[] Verts, Matrix4x4 ToWorld, Matrix4x4 ToLocal, Vector3 Point,
        Vector3 Direction, float Beyond, DeformRings.Table Table);

    // The marked candidates in index order, each word cleared as it is read: transform, distance, ring, and a
    // vertex in reach moves at once (it is visited once per call, so moving it cannot change what a later one
    // finds). Returns the newly collected count. Apart from Deform's set-up so its locals stay in registers,
    // and in three short passes over each word's vertices (reach, move, bookkeeping) rather than one long
    // body, so the processor overlaps many vertices' work instead of waiting on each one's chain.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PushMarked<TPlane>(in PushArgs a, Span<Vector3> target, VertexGrid? grid, ulong[] candidates, int minWord, int maxWord,
        out int moved, out Vector3 movedMin, out Vector3 movedMax) where TPlane : struct, IGridPlane
    {
        var verts = a.Verts;
        var toWorld = a.ToWorld;
        var toLocal = a.ToLocal;
        var point = a.Point;
        var direction = a.Direction;
        float beyond = a.Beyond;
        var table = a.Table;
        var collected = _collected;
        var list = _collectableVert;
        uint limit = (uint)maxVert;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        Vector3 lo2 = lo, hi2 = hi;
        int count = 0, movedHere = 0;
        Span<int> hit = stackalloc int[64];
        Span<Vector3> world = stackalloc Vector3[64];
        Span<float> dist = stackalloc float[64];
        for (int w = minWord; w <= maxWord; w++)
        {
            ulong bits = candidates[w];
            if (bits == 0) continue;
            candidates[w] = 0;
            int first = w << 6;
            // Reach: which of the word's vertices are within the outer bound, with their world positions.
            int hits = 0;
            do
            {
                int i = first + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                var wp = Vector3.Transform(verts[i], toWorld);
                float d2 = Vector3.DistanceSquared(point, wp);
                if (d2 >= beyond) continue;
                hit[hits] = i;
                world[hits] = wp;
                dist[hits] = MathF.Sqrt(d2);
                hits++;
            }
            while (bits != 0);
            // Move: each one in a ring goes by its ring's amount; the others drop out of the list.
            int kept = 0;
            for (int k = 0; k < hits; k++)
            {
                if (!table.TryFind(dist[k], out float s)) continue;
                int i = hit[k];
                var local = Vector3.Transform(world[k] + direction * s, toLocal);
                grid?.Follow<TPlane>(i, verts[i], local);
                verts[i] = local;
                target[i] = local;
                hit[kept] = i;
                world[kept] = local;
                kept++;
            }
            // Bookkeeping: the moved box, grown as two boxes in turn so that each min and max waits only on the
            // one two vertices back (min and max take NaN and signed zeros alike in any order, so the box is
            // the same), and collection in index order.
            movedHere += kept;
            int m = 0;
            for (; m + 1 < kept; m += 2)
            {
                lo = Vector3.Min(lo, world[m]);
                hi = Vector3.Max(hi, world[m]);
                lo2 = Vector3.Min(lo2, world[m + 1]);
                hi2 = Vector3.Max(hi2, world[m + 1]);
            }
            if (m < kept)
            {
                lo = Vector3.Min(lo, world[m]);
                hi = Vector3.Max(hi, world[m]);
            }
            ref ulong word = ref collected[w];
            int fresh = 0;
            for (int k = 0; k < kept; k++)
            {
                int i = hit[k];
                ulong bit = 1UL << i;
                if ((uint)i >= limit || (word & bit) != 0) continue;
                word |= bit;
                hit[fresh++] = i;
            }
            list.AddRange(hit[..fresh]); // one length update for the word, not one per vertex
            count += fresh;
        }
        moved = movedHere;
        movedMin = Vector3.Min(lo, lo2);
        movedMax = Vector3.Max(hi, hi2);
        return count;
    }

    // The smallest float square whose root is surely not below outer: outer² with a margin of a few parts in
    // a million, worked in double, well past the rounding of the square and of the root.
    private static float BeyondSquared(float outer)
    {
        double sq = (double)outer * outer * (1.0 + 1e-5);
        return sq < float.MaxValue ? (float)sq : float.PositiveInfinity;
    }

    /// <summary>Whether the vertex has been collected (moved at least once).</summary>
    public bool IsCollected(int vert) => (uint)vert < (uint)maxVert && (_collected[vert >> 6] & (1UL << vert)) != 0;

    /// <summary>Current position of a vertex in world space.</summary>
    public Vector3 GetWorldVertex(int vert) => Vector3.Transform(vertices[vert], transform.localToWorldMatrix);

    // The local-space box around the world sphere (point, r), widened a little so that rounding in the
    // per-vertex transform can never leave out a vertex the exact test accepts. False when not finite.
    private static bool LocalQueryBox(Vector3 point, float r, in Matrix4x4 toLocal, out Vector3 min, out Vector3 max)
    {
        var c = Vector3.Transform(point, toLocal);
        var col = new Vector3(
            MathF.Sqrt(toLocal.M11 * toLocal.M11 + toLocal.M21 * toLocal.M21 + toLocal.M31 * toLocal.M31),
            MathF.Sqrt(toLocal.M12 * toLocal.M12 + toLocal.M22 * toLocal.M22 + toLocal.M32 * toLocal.M32),
            MathF.Sqrt(toLocal.M13 * toLocal.M13 + toLocal.M23 * toLocal.M23 + toLocal.M33 * toLocal.M33));
        float worldScale = MathF.Max(MathF.Max(MathF.Abs(point.X), MathF.Abs(point.Y)), MathF.Abs(point.Z)) + r;
        float localScale = MathF.Max(MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)), MathF.Abs(c.Z));
        var ext = col * r + (col * worldScale + new Vector3(localScale + r)) * 1e-4f + new Vector3(1e-6f);
        min = c - ext;
        max = c + ext;
        return float.IsFinite(ext.X + ext.Y + ext.Z + c.X + c.Y + c.Z);
    }
}
