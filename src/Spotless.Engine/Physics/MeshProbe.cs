using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spotless.Engine;

/// <summary>
/// One collider shape tested against mesh triangles in world space. Spheres (the nozzle, most bodies) take an
/// exact closest-point test, several times cheaper than the general support-map test used for other shapes.
/// </summary>
internal struct MeshProbe
{
    private ColliderShape _shape;
    private JQuaternion _ori;
    private JVector _pos;
    private Vector3 _center;
    private bool _sphere;
    private float _radius;

    public static MeshProbe For(ColliderShape shape)
    {
        var body = shape.RigidBody;
        var p = new MeshProbe { _shape = shape, _ori = body.Orientation, _pos = body.Position };
        shape.GetCenter(out var c);
        p._center = JVector.Transform(c, p._ori) + p._pos;
        if (shape.OriginalShape is SphereShape s)
        {
            var m = shape.Transformation;
            float sx = new Vector3(m.M11, m.M21, m.M31).Length();
            float sy = new Vector3(m.M12, m.M22, m.M32).Length();
            float sz = new Vector3(m.M13, m.M23, m.M33).Length();
            if (MathF.Abs(sx - sy) < 1e-4f * sx && MathF.Abs(sx - sz) < 1e-4f * sx)
            {
                p._sphere = true;
                p._radius = s.Radius * sx;
                p._center = JVector.Transform(shape.Translation, p._ori) + p._pos;
            }
        }
        return p;
    }

    /// <summary>
    /// Whether the shape overlaps triangle abc; then the deepest point on the triangle, the matching point on the
    /// shape, the unit normal from the mesh toward the shape, and the depth.
    /// </summary>
    public readonly bool Touch(Vector3 a, Vector3 b, Vector3 c, out Vector3 onMesh, out Vector3 onShape, out Vector3 normal, out float depth)
    {
        if (_sphere)
        {
            var q = PhysicsWorld.ClosestPointOnTriangle(_center, a, b, c);
            var d = _center - q;
            float dist2 = d.LengthSquared();
            onMesh = q;
            if (dist2 >= _radius * _radius) { onShape = default; normal = default; depth = 0; return false; }
            float dist = MathF.Sqrt(dist2);
            if (dist > 1e-6f) normal = d / dist;
            else
            {
                // Centre on the surface: use the face normal, turned toward where the shape came from.
                normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                if (Vector3.Dot(normal, _center - (a + b + c) / 3f) < 0) normal = -normal;
            }
            depth = _radius - dist;
            onShape = _center - normal * _radius;
            return true;
        }
        // Other shapes: overlap by support maps, then a contact along the face normal. The library's minimum
        // penetration direction against a lone flat triangle can point sideways (out over an edge the shape
        // rests across), which would shove resting bodies about; mesh surfaces push along their faces.
        var tri = new TriangleSupport(a, b, c);
        JQuaternion oa = JQuaternion.Identity;
        JVector pa = JVector.Zero;
        var shape = _shape;
        onMesh = onShape = normal = default;
        depth = 0;
        if (!NarrowPhase.Overlap(in tri, in shape, in oa, in _ori, in pa, in _pos)) return false;
        var fn = Vector3.Cross(b - a, c - a);
        float len = fn.Length();
        if (len < 1e-12f) return false;
        fn /= len;
        if (Vector3.Dot(fn, _center - (a + b + c) / 3f) < 0) fn = -fn;
        JVector dirLocal = JVector.ConjugatedTransform(-fn, _ori);
        shape.SupportMap(in dirLocal, out var sLocal);
        Vector3 deepest = JVector.Transform(sLocal, _ori) + _pos;
        depth = Vector3.Dot(a - deepest, fn);
        if (depth <= 0f) return false;
        normal = fn;
        onMesh = PhysicsWorld.ClosestPointOnTriangle(deepest + fn * depth, a, b, c);
        onShape = onMesh - fn * depth;
        return true;
    }
}
