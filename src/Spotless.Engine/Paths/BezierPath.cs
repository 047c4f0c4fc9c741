using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// A smooth path given by control points in the object's local space: one Bezier curve of all the points
/// (degree = count − 1), so it starts on the first point, ends on the last and is bent by the ones between.
/// Any number of points is a valid path, and pinning the two end points pins the path's ends, which is all
/// a hose rest shape needs. Evaluation allocates nothing once a path of its size has been evaluated.
/// </summary>
public sealed class BezierPath : Component
{
    /// <summary>Authored control points, local space, in path order.</summary>
    public List<Vector3> controlPoints = new();

    // de Casteljau workspace; a copy made by Instantiate builds its own on first use.
    [NotCopied] private Vector3[]? _scratch;

    public int controlPointCount => controlPoints.Count;

    public Vector3 GetControlPoint(int index, bool world = false)
    {
        var p = controlPoints[index];
        return world ? transform.TransformPoint(p) : p;
    }

    /// <summary>Moves control point <paramref name="index"/>; the point is in local space unless <paramref name="world"/>.</summary>
    public void SetControlPoint(int index, Vector3 point, bool world = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, controlPoints.Count);
        controlPoints[index] = world ? transform.InverseTransformPoint(point) : point;
    }

    /// <summary>World point at <paramref name="t"/>: 0 the first control point, 1 the last, clamped outside.</summary>
    public Vector3 GetPoint(float t) => transform.TransformPoint(GetLocalPoint(t));

    /// <summary>Local-space point at <paramref name="t"/>; an empty path is its object's origin.</summary>
    public Vector3 GetLocalPoint(float t)
    {
        int n = controlPoints.Count;
        if (n == 0) return Vector3.Zero;
        t = Math.Clamp(t, 0f, 1f);
        if (t == 0f || n == 1) return controlPoints[0];
        if (t == 1f) return controlPoints[n - 1];
        if (_scratch is null || _scratch.Length < n) _scratch = new Vector3[Math.Max(n, 4)];
        var s = _scratch.AsSpan(0, n);
        for (int i = 0; i < n; i++) s[i] = controlPoints[i];
        // Repeated linear blending is stable for any degree, unlike summing Bernstein terms.
        for (int level = n - 1; level > 0; level--)
            for (int i = 0; i < level; i++) s[i] = Vector3.Lerp(s[i], s[i + 1], t);
        return s[0];
    }
}
