using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Spotless.Engine;

/// <summary>One triangle as a support-mapped shape, so the library's convex tests run against our mesh triangles.</summary>
internal struct TriangleSupport(JVector a, JVector b, JVector c) : ISupportMappable
{
    public JVector A = a, B = b, C = c;

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
    }

    public readonly void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}
