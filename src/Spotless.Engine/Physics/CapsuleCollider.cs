using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Spotless.Engine;

/// <summary>
/// A capsule in the object's local space: total <see cref="height"/> (caps included) along the axis chosen by
/// <see cref="direction"/> (0 = x, 1 = y, 2 = z), centred at <see cref="center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override RigidBodyShape CreatePrimitive(out Matrix4x4 primitiveToLocal)
    {
        float r = MathF.Max(MathF.Abs(radius), 1e-4f);
        float straight = MathF.Max(height - 2f * r, 0f);
        // The library's capsule lies along its local y; turn it onto the chosen axis.
        var axis = direction switch
        {
            0 => Matrix4x4.CreateRotationZ(-MathF.PI / 2f),
            2 => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        primitiveToLocal = axis * Matrix4x4.CreateTranslation(center);
        return new CapsuleShape(r, straight);
    }

    internal override ShapeKey CurrentKey() => new(new Vector4(center, radius), new Vector4(height, direction, 0, 0));
}
