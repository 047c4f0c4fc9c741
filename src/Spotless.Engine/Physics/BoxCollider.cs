using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Spotless.Engine;

/// <summary>A box of <see cref="size"/> centred at <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override RigidBodyShape CreatePrimitive(out Matrix4x4 primitiveToLocal)
    {
        primitiveToLocal = Matrix4x4.CreateTranslation(center);
        return new BoxShape(Vector3.Max(Vector3.Abs(size), new Vector3(1e-4f)));
    }

    internal override ShapeKey CurrentKey() => new(new Vector4(center, 0), new Vector4(size, 0));
}
