using System.Numerics;

namespace Spotless.Engine;

/// <summary>Edges of a cloth grid whose particles are pinned to the cloth's object.</summary>
[Flags]
public enum ClothEdges { None = 0, Top = 1, Bottom = 2, Left = 4, Right = 8 }

/// <summary>A cloth collider: one sphere, or with <see cref="second"/> the capsule joining two spheres.</summary>
public struct ClothSpherePair
{
    public SphereCollider? first;
    public SphereCollider? second;

    public ClothSpherePair(SphereCollider? first, SphereCollider? second = null) { this.first = first; this.second = second; }
}

/// <summary>
/// A cloth: a grid of particles (rows hang down from the object's origin along its -Y, columns run along its X)
/// joined by structural and shear springs (both diagonals of every cell, so a pushed sheet falls back flat). Particles on <see cref="pinnedEdges"/> stay at their places on the
/// object and move with it. The cloth collides only with its collider set of spheres and capsules (read from the
/// colliders' transforms each step; the colliders need not be enabled), pushed out by <see cref="thickness"/>.
/// A mesh filter on the same object shows it as a two-sided sheet with normals on both faces.
/// </summary>
public sealed class ClothActor : SoftActor
{
    [AtLeast(2), AtMost(128)] public int columns = 10;
    [AtLeast(2), AtMost(128)] public int rows = 8;
    public float spacing = 0.1f;
    public ClothEdges pinnedEdges = ClothEdges.Top;
    public float thickness = 0.02f;
    public Color color = Color.White;
    /// <summary>Steady wind acceleration (world space); it flutters a little over time.</summary>
    public Vector3 wind;
    // Authored colliders; a copy gets its own list with the references remapped into the copy.
    private List<ClothSpherePair> _pairs = new();
    [NotCopied] private ClothSheet? _sheet;
    [NotCopied] private float _clock;

    /// <summary>The collider set as authored or as last handed over.</summary>
    public List<ClothSpherePair> sphereColliders { get => _pairs; set => _pairs = value ?? new(); }

    public IReadOnlyList<ClothSpherePair> sphereColliderPairs => _pairs;

    /// <summary>Replaces the collider set with a copy of <paramref name="pairs"/>.</summary>
    public void SetSphereColliderPairs(IReadOnlyList<ClothSpherePair> pairs)
    {
        if (ReferenceEquals(pairs, _pairs)) return;
        _pairs.Clear();
        for (int i = 0; i < pairs.Count; i++) _pairs.Add(pairs[i]);
    }

    public int Index(int row, int column) => row * columns + column;

    private Vector3 LocalRest(int i)
    {
        int r = i / columns, c = i % columns;
        return new Vector3(c * spacing, -r * spacing, 0f);
    }

    private protected override int Layout(Span<Vector3> positions, Span<bool> pinned, bool countOnly)
    {
        int n = columns * rows;
        if (countOnly) return n;
        for (int i = 0; i < n; i++)
        {
            int r = i / columns, c = i % columns;
            positions[i] = transform.TransformPoint(LocalRest(i));
            pinned[i] = ((pinnedEdges & ClothEdges.Top) != 0 && r == 0) || ((pinnedEdges & ClothEdges.Bottom) != 0 && r == rows - 1)
                || ((pinnedEdges & ClothEdges.Left) != 0 && c == 0) || ((pinnedEdges & ClothEdges.Right) != 0 && c == columns - 1);
        }
        return n;
    }

    private protected override void Springs(Action<int, int> spring)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = Index(r, c);
                if (c + 1 < columns) spring(i, i + 1);
                if (r + 1 < rows) spring(i, i + columns);
                if (c + 1 < columns && r + 1 < rows) { spring(i, i + columns + 1); spring(i + 1, i + columns); }
            }
    }

    private protected override Vector3 PinTarget(int i) => transform.TransformPoint(LocalRest(i));

    private protected override void Collide(Span<Vector3> positions, Span<Vector3> velocities)
    {
        _clock += 0.02f;
        if (wind != Vector3.Zero)
        {
            float gust = 1f + 0.35f * MathF.Sin(_clock * 2.3f);
            var dv = wind * (gust * 0.02f);
            for (int i = 0; i < velocities.Length; i++)
                if (!IsPinned(i)) velocities[i] += dv * (0.8f + 0.4f * MathF.Sin(_clock * 5f + i * 0.7f));
        }
        for (int k = 0; k < _pairs.Count; k++)
        {
            var pair = _pairs[k];
            if (!pair.first.Alive()) continue;
            var a = Sphere(pair.first!, out float ra);
            Vector3 b = a; float rb = ra;
            bool capsule = pair.second.Alive();
            if (capsule) b = Sphere(pair.second!, out rb);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            for (int i = 0; i < positions.Length; i++)
            {
                if (IsPinned(i)) continue;
                var p = positions[i];
                float t = capsule && len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                var centre = a + ab * t;
                float reach = ra + (rb - ra) * t + thickness;
                var d = p - centre;
                float dist2 = d.LengthSquared();
                if (dist2 >= reach * reach) continue;
                float dist = MathF.Sqrt(dist2);
                var n = dist > 1e-6f ? d / dist : Vector3.UnitY;
                positions[i] = centre + n * reach;
                float into = Vector3.Dot(velocities[i], n);
                if (into < 0f) velocities[i] -= n * into;
            }
        }
    }

    private static Vector3 Sphere(SphereCollider s, out float radius)
    {
        var t = s.transform;
        var sc = t.lossyScale;
        radius = MathF.Abs(s.radius) * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
        return t.TransformPoint(s.center);
    }

    protected override void LateUpdate() => RefreshMesh();

    internal override void RefreshMesh()
    {
        // Asleep, the sheet keeps the shape it had; one that fell asleep at its first step is still drawn once.
        if (!isBuilt || (!isLoaded && _sheet is not null) || owner?.GetComponent<MeshFilter>() is not { } filter) return;
        _sheet ??= new ClothSheet();
        _sheet.Build(filter, transform, particlePositions, columns, rows, color);
    }

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        _pairs = new List<ClothSpherePair>(_pairs);
        _sheet = null;
        _clock = 0f;
    }
}
