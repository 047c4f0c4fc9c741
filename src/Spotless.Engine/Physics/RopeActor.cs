using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// A rope: a chain of particles joined by springs, hanging between two attachments (each end is pinned to its
/// attachment's position and follows it; an end without one hangs free). The rope is laid out straight from the
/// start to the end and its springs are <see cref="slack"/> times longer than that, so gravity makes it sag.
/// Per particle it keeps a solver-style state that effects may change: position (x, y, z), principal radii
/// (three radii and a spare) and colour. A mesh filter on the same object shows it as a tube whose radius and
/// colour follow the particles.
/// </summary>
public sealed class RopeActor : SoftActor
{
    public Transform? startAttachment;
    public Transform? endAttachment;
    /// <summary>Where the free end lies, in the rope object's space, when there is no end attachment.</summary>
    public Vector3 freeEnd = new(1, 0, 0);
    [AtLeast(1), AtMost(512)] public int particleCount = 16;
    public float particleRadius = 0.04f;
    public Color color = Color.White;
    /// <summary>Rope length over the straight distance between its ends when it is built.</summary>
    [AtLeast(1)] public float slack = 1.08f;
    [AtLeast(3), AtMost(32)] public int tubeSides = 6;

    // The arrays are reset by ResetForClone ([NotCopied] would leave them null).
    private int[] _indices = Array.Empty<int>();
    private Vector4[] _solverPositions = Array.Empty<Vector4>();
    private Vector4[] _radii = Array.Empty<Vector4>();
    private Color[] _colors = Array.Empty<Color>();
    [NotCopied] private Vector3 _start, _end;
    [NotCopied] private TubeBuilder? _tube;

    /// <summary>The particles' indices into the solver state, in rope order (the start first).</summary>
    public ReadOnlySpan<int> solverIndices => _indices;
    /// <summary>Per solver particle: world position in x, y, z.</summary>
    public ReadOnlySpan<Vector4> positions => _solverPositions;
    /// <summary>Per solver particle: three radii and a spare fourth value.</summary>
    public Span<Vector4> principalRadii => _radii;
    public Span<Color> colors => _colors;

    private protected override int Layout(Span<Vector3> positions, Span<bool> pinned, bool countOnly)
    {
        int n = Math.Max(1, particleCount);
        if (countOnly) return n;
        _start = startAttachment is not null ? startAttachment.position : transform.position;
        _end = endAttachment is not null ? endAttachment.position : transform.TransformPoint(freeEnd);
        for (int i = 0; i < n; i++)
            positions[i] = n == 1 ? _start : Vector3.Lerp(_start, _end, i / (float)(n - 1));
        pinned[0] = startAttachment is not null;
        if (n > 1) pinned[n - 1] = endAttachment is not null;
        return n;
    }

    private protected override void Springs(Action<int, int> spring)
    {
        for (int i = 0; i + 1 < particleTotal; i++) spring(i, i + 1);
    }

    internal override float RestLengthScale => slack;

    private protected override Vector3 PinTarget(int i)
        => i == 0 ? startAttachment?.position ?? _start : endAttachment?.position ?? _end;

    private protected override void OnLoaded()
    {
        int n = particleTotal;
        _indices = new int[n];
        _solverPositions = new Vector4[n];
        _radii = new Vector4[n];
        _colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            _indices[i] = i;
            _radii[i] = new Vector4(particleRadius, particleRadius, particleRadius, 0f);
            _colors[i] = color;
        }
        OnStepped();
    }

    private protected override void OnStepped()
    {
        var p = particlePositions;
        for (int i = 0; i < p.Length; i++) _solverPositions[i] = new Vector4(p[i], 1f);
    }

    protected override void LateUpdate() => RefreshMesh();

    internal override void RefreshMesh()
    {
        // Asleep, the tube keeps the shape it had; one that fell asleep at its first step is still drawn once.
        if (!isBuilt || (!isLoaded && _tube is not null) || owner?.GetComponent<MeshFilter>() is not { } filter) return;
        _tube ??= new TubeBuilder();
        _tube.Build(filter, transform, particlePositions, _radii, _colors, tubeSides);
    }

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        _indices = Array.Empty<int>();
        _solverPositions = Array.Empty<Vector4>();
        _radii = Array.Empty<Vector4>();
        _colors = Array.Empty<Color>();
        _tube = null;
    }
}
