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

    internal override ShapeKey CurrentKey() => new(new Vector4(center, radius), default);
}
