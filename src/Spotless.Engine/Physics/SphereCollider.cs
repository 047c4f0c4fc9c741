using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Spotless.Engine;

/// <summary>A sphere of <see cref="radius"/> centred at <see cref="center"/> in the object's local space.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override RigidBodyShape CreatePrimitive(out Matrix4x4 primitiveToLocal)
    {
        primitiveToLocal = Matrix4x4.CreateTranslation(center);
        return new SphereShape(MathF.Max(MathF.Abs(radius), 1e-4f));
    }

    public override bool SpherePenetration(Vector3 sphereCenter, float otherRadius, out Vector3 push)
    {
        push = default;
        var scale = transform.lossyScale;
        float r = MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var c = transform.TransformPoint(center);
        var gap = sphereCenter - c;
        float distance = gap.Length();
        if (distance >= r + otherRadius) return false;
        // Centres together: straight up is as good a way out as any.
        var away = distance > 1e-6f ? gap / distance : Vector3.UnitY;
        push = away * (r + otherRadius - distance);
        return true;
    }

    internal override ShapeKey CurrentKey() => new(new Vector4(center, radius), default);
}
