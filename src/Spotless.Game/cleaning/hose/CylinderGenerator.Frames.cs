using System.Numerics;

namespace Spotless.Game.Cleaning.Hose;

public static partial class CylinderGenerator
{
    /// <summary>One frame per point of <paramref name="localPoints"/> (at least two).</summary>
    internal static PathVertex[] CalcNormals(Vector3[] localPoints)
    {
        var frames = new PathVertex[localPoints.Length];
        var walk = new FrameWalk();
        for (int i = 0; i < frames.Length; i++) frames[i] = walk.Next(localPoints, i);
        return frames;
    }

    /// <summary>
    /// Rotation-minimising frames by double reflection, one point at a time so a rebuild needs no frame
    /// buffer: a reference vector starts at world up (or world back when the polyline starts steeply upward)
    /// and is carried along each segment by two reflections, the first across the plane normal to the
    /// segment, the second across the plane that maps the reflected tangent onto the new one. It is never
    /// re-orthogonalised; reflections keep its length.
    /// </summary>
    private struct FrameWalk
    {
        private static readonly Vector3 WorldUp = new(0f, 1f, 0f);
        private static readonly Vector3 Back = new(0f, 0f, -1f);

        private Vector3 _r;
        private PathVertex _prev;

        /// <summary>The frame of point <paramref name="i"/>; call for i = 0, 1, 2 … in order.</summary>
        public PathVertex Next(ReadOnlySpan<Vector3> p, int i)
        {
            int n = p.Length;
            Vector3 t;
            if (i == 0) t = HoseMath.Normalize(p[1] - p[0]);
            else if (i < n - 1) t = HoseMath.Normalize(HoseMath.Normalize(p[i + 1] - p[i]) + HoseMath.Normalize(p[i] - p[i - 1]));
            else t = HoseMath.Normalize(p[n - 1] - p[n - 2]);

            if (i == 0)
            {
                _r = Vector3.Dot(t, WorldUp) > 0.5f ? Back : WorldUp;
            }
            else if (!Transport(ref _r, p[i] - p[i - 1], _prev.tangent, t))
            {
                // Coincident points, or a tangent equal to its reflected predecessor: the reflections are
                // undefined, so this ring keeps the previous one's axes and the reference stays as it was.
                return _prev;
            }

            _prev = new PathVertex(t, HoseMath.Normalize(Vector3.Cross(_r, t)));
            return _prev;
        }

        /// <summary>Carries <paramref name="r"/> along segment <paramref name="v"/>; false (r untouched) when undefined.</summary>
        private static bool Transport(ref Vector3 r, Vector3 v, Vector3 prevTangent, Vector3 t)
        {
            float c1 = Vector3.Dot(v, v);
            if (c1 == 0f) return false;
            var rL = r - v * ((2f / c1) * Vector3.Dot(v, r));
            var tL = prevTangent - v * ((2f / c1) * Vector3.Dot(v, prevTangent));
            var w = t - tL;
            float c2 = Vector3.Dot(w, w);
            if (c2 == 0f) return false;
            var next = rL - w * ((2f / c2) * Vector3.Dot(w, rL));
            // A segment so short that 2 ÷ c1 overflows is as undefined as a zero one.
            if (!float.IsFinite(next.X) || !float.IsFinite(next.Y) || !float.IsFinite(next.Z)) return false;
            r = next;
            return true;
        }
    }
}
