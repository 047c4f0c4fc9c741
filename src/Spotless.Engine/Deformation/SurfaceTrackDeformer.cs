using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// A soft surface (deep mud, wet sand, slush) that keeps the tracks of the wheels and feet that pass through
/// it. After every frame's updates each <see cref="TrackMaker"/> over the surface presses the vertices within
/// the instant radius of it along the push direction, most at its centre and smoothly less toward the rim
/// ((1 − (d/r)²)², d measured across the push direction). A track only ever deepens: a vertex keeps the
/// deepest press it has had, so a shallow pass over a deep rut leaves the rut as it was.
/// <para>
/// <see cref="instantRadius"/> and <see cref="pushDirection"/> are in units of <see cref="unitLength"/>
/// metres, so a surface's authored set (radius 1.5 along (0, −1.5, 0), say) reads as a foot's or a wheel's
/// size. Both may change at any time (a power purchase swaps them); the change applies to the next press.
/// The mesh collider, when the object has one, is brought to the pressed shape every 0.05 s.
/// </para>
/// Everything is sized when the component is created: pressing allocates nothing. Main thread only.
/// </summary>
public sealed class SurfaceTrackDeformer : Behaviour
{
    private const float ColliderRefreshSeconds = 0.05f;

    /// <summary>Radius of one press, in <see cref="unitLength"/> units.</summary>
    public float instantRadius = 1.5f;
    /// <summary>Direction and depth of a press at its centre, world space, in <see cref="unitLength"/> units.</summary>
    public Vector3 pushDirection = new(0f, -1.5f, 0f);
    /// <summary>Metres per unit of radius and push.</summary>
    public float unitLength = 0.1f;
    /// <summary>How far above the untouched surface (against the push) a track maker still presses, metres.</summary>
    public float contactHeight = 0.3f;
    public bool recalculateNormals = true;
    /// <summary>How much darker (0 to 1) a track 10 cm deep or more leaves the surface's vertex colour: wet, packed mud.</summary>
    public float trackShade = 0.5f;

    [NotCopied] private MeshFilter? _filter;
    [NotCopied] private MeshCollider? _collider;
    [NotCopied] private Mesh? _mesh;
    [NotCopied] private Vector3[] _rest = [];       // untouched vertex positions, world space
    [NotCopied] private Vector3[] _offset = [];     // how far each vertex has been pressed, world space
    [NotCopied] private Color[] _restColors = [];   // untouched vertex colours, when the mesh has them
    [NotCopied] private Color[] _colors = [];
    [NotCopied] private bool _colorsChanged;
    [NotCopied] private Matrix4x4 _toWorld;
    [NotCopied] private Matrix4x4 _toLocal;
    [NotCopied] private readonly List<TrackMaker> _makers = new();
    // A grid over world x and z of the untouched positions: cell c holds _cellItems[_cellStart[c] .. _cellStart[c + 1]).
    [NotCopied] private int[] _cellStart = [];
    [NotCopied] private int[] _cellItems = [];
    [NotCopied] private float _gridX, _gridZ, _invCell;
    [NotCopied] private int _gridW, _gridH;
    [NotCopied] private Vector3 _boundsMin, _boundsMax;

    /// <summary>The track makers this surface watches (found when it starts).</summary>
    public IReadOnlyList<TrackMaker> makers => _makers;

    /// <summary>How far vertex <paramref name="index"/> has been pressed, world space.</summary>
    public Vector3 PressedOffset(int index) => _offset[index];

    protected override void Awake()
    {
        _filter = GetComponent<MeshFilter>();
        _collider = GetComponent<MeshCollider>();
        if (_filter is null)
        {
            Debug.LogError($"SurfaceTrackDeformer on '{sceneObject.path}': the object has no MeshFilter, so it takes no tracks.");
            return;
        }
        _mesh = _filter.mesh; // the object's own copy
        int n = _mesh.vertexCount;
        _rest = new Vector3[n];
        _offset = new Vector3[n];
        _cellItems = new int[n];
        if (_mesh.Colors.Length == n)
        {
            _restColors = _mesh.Colors.ToArray();
            _colors = _mesh.Colors.ToArray();
        }
        Index();
        if (_collider is not null) StartRoutine(RefreshColliderForever());
    }

    protected override void Start()
    {
        _makers.Clear();
        Objects.FindAll(_makers);
    }

    /// <summary>Also watches <paramref name="maker"/> (one made after this surface started).</summary>
    public void AddMaker(TrackMaker maker)
    {
        ArgumentNullException.ThrowIfNull(maker);
        if (!_makers.Contains(maker)) _makers.Add(maker);
    }

    protected override void LateUpdate()
    {
        if (_mesh is null) return;
        if (transform.localToWorldMatrix != _toWorld) Index();
        float reach = instantRadius * unitLength + contactHeight;
        var moved = new MovedBox();
        for (int m = 0; m < _makers.Count; m++)
        {
            var maker = _makers[m];
            if (!maker.Alive() || !maker.isActiveAndEnabled) continue;
            var p = maker.transform.position;
            if (p.X < _boundsMin.X - reach || p.X > _boundsMax.X + reach || p.Z < _boundsMin.Z - reach || p.Z > _boundsMax.Z + reach
                || p.Y < _boundsMin.Y - reach || p.Y > _boundsMax.Y + reach) continue;
            PressInto(p, ref moved);
        }
        Commit(moved);
    }

    /// <summary>Presses the surface at world point <paramref name="point"/> now; returns how many vertices went deeper.</summary>
    public int Press(Vector3 point)
    {
        if (_mesh is null) return 0;
        if (transform.localToWorldMatrix != _toWorld) Index();
        var moved = new MovedBox();
        PressInto(point, ref moved);
        Commit(moved);
        return moved.count;
    }

    private struct MovedBox
    {
        public int count;
        public Vector3 min, max;
    }

    private void PressInto(Vector3 point, ref MovedBox moved)
    {
        float depth = pushDirection.Length() * unitLength;
        float r = instantRadius * unitLength;
        if (!(depth > 0f) || !(r > 0f) || !float.IsFinite(depth + r)) return;
        var u = pushDirection / pushDirection.Length();
        float r2 = r * r;
        int x0 = CellX(point.X - r), x1 = CellX(point.X + r), z0 = CellZ(point.Z - r), z1 = CellZ(point.Z + r);
        var verts = _mesh!.EditVertices();
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int c = cz * _gridW + cx;
                for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
                {
                    int i = _cellItems[k];
                    var rel = _rest[i] - point;
                    float along = Vector3.Dot(rel, u);
                    // The maker must be at the surface: no higher above it than contactHeight.
                    if (along < -contactHeight) continue;
                    float across2 = rel.LengthSquared() - along * along;
                    if (across2 >= r2) continue;
                    float f = 1f - across2 / r2;
                    float target = depth * f * f;
                    float now = Vector3.Dot(_offset[i], u);
                    if (target <= now) continue;
                    _offset[i] += u * (target - now);
                    var local = Vector3.Transform(_rest[i] + _offset[i], _toLocal);
                    verts[i] = local;
                    if (_colors.Length > 0)
                    {
                        float shade = 1f - trackShade * MathF.Min(1f, (now + (target - now)) / 0.1f);
                        var rc = _restColors[i];
                        _colors[i] = new Color(rc.r * shade, rc.g * shade, rc.b * shade, rc.a);
                        _colorsChanged = true;
                    }
                    if (moved.count == 0) { moved.min = local; moved.max = local; }
                    else { moved.min = Vector3.Min(moved.min, local); moved.max = Vector3.Max(moved.max, local); }
                    moved.count++;
                }
            }
    }

    private void Commit(in MovedBox moved)
    {
        if (moved.count == 0) return;
        _mesh!.MarkVerticesChanged(moved.min, moved.max);
        if (_colorsChanged) { _mesh.SetColors(_colors); _colorsChanged = false; }
        if (recalculateNormals) _mesh.RecalculateNormals();
    }

    // Untouched positions in world space and the grid over them; pressed offsets carry over.
    private void Index()
    {
        _toWorld = transform.localToWorldMatrix;
        Matrix4x4.Invert(_toWorld, out _toLocal);
        var verts = _mesh!.Vertices;
        int n = verts.Length;
        for (int i = 0; i < n; i++) _rest[i] = Vector3.Transform(verts[i], _toWorld) - _offset[i];
        if (n == 0)
        {
            _gridW = _gridH = 1;
            _cellStart = new int[2];
            return;
        }
        var min = _rest[0];
        var max = min;
        foreach (var p in _rest) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        _boundsMin = min;
        _boundsMax = max;
        float sx = max.X - min.X, sz = max.Z - min.Z;
        // About two vertices apart per cell.
        float cell = MathF.Max(MathF.Sqrt(MathF.Max(sx * sz, 1e-6f) / n) * 2f, 1e-3f);
        while ((long)Cells(sx, cell) * Cells(sz, cell) > 4L * n + 4) cell *= 1.5f;
        _gridX = min.X;
        _gridZ = min.Z;
        _invCell = 1f / cell;
        _gridW = Cells(sx, cell);
        _gridH = Cells(sz, cell);
        if (_cellStart.Length != _gridW * _gridH + 1) _cellStart = new int[_gridW * _gridH + 1];
        else Array.Clear(_cellStart);
        for (int i = 0; i < n; i++) _cellStart[CellOf(_rest[i]) + 1]++;
        for (int c = 0; c < _gridW * _gridH; c++) _cellStart[c + 1] += _cellStart[c];
        Span<int> fill = _gridW * _gridH <= 4096 ? stackalloc int[_gridW * _gridH] : new int[_gridW * _gridH];
        for (int c = 0; c < fill.Length; c++) fill[c] = _cellStart[c];
        for (int i = 0; i < n; i++) _cellItems[fill[CellOf(_rest[i])]++] = i;
    }

    private static int Cells(float extent, float cell) => (int)Math.Min(MathF.Floor(extent / cell) + 1f, 1 << 16);
    private int CellOf(Vector3 p) => CellZ(p.Z) * _gridW + CellX(p.X);
    private int CellX(float x) => Clamp((x - _gridX) * _invCell, _gridW);
    private int CellZ(float z) => Clamp((z - _gridZ) * _invCell, _gridH);

    private static int Clamp(float f, int count)
    {
        float c = MathF.Floor(f);
        if (!(c > 0f)) return 0;
        return c >= count - 1 ? count - 1 : (int)c;
    }

    private IEnumerator<Wait> RefreshColliderForever()
    {
        while (true)
        {
            yield return Wait.Seconds(ColliderRefreshSeconds);
            if (!_collider.Alive() || _mesh is null) continue;
            _collider.sharedMesh = null;
            _collider.sharedMesh = _mesh; // skipped by the collider when the mesh has not changed
        }
    }
}
