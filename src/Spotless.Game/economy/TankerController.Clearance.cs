using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Cleaning.Hose;

namespace Spotless.Game.Economy;

// The cleaner and the tanker pass through each other in the physics (the cart must never shove the player),
// so the tanker keeps itself out of them: the cleaner's body and the machine it carries, from the pack on its
// back to the floor head in front, whether the hose drags it or the cleaner walks into it.
public sealed partial class TankerController : IHoseBase
{
    // Air left between the tanker's box and the cleaner.
    private const float ClearGap = 0.08f;
    private const float PackRadius = 0.3f;
    // The arms holding the wand reach past the mover's capsule.
    private const float ArmReach = 0.15f;
    private const int WandSamples = 5;

    [NotCopied] private BoxCollider? _box;
    [NotCopied] private CharacterController? _cleanerBody;

    // A cleaner walking into the tanker shoves it aside rather than standing in it (the hose's drag is kept
    // clear in ClearPosition; this is the cleaner coming to the tanker). A parked tanker is its parking's.
    protected override void FixedUpdate()
    {
        if (!_rigidbody.Alive() || _rigidbody.isKinematic) return;
        var at = _rigidbody.position;
        var clear = ClearPosition(at);
        if (Vector3.DistanceSquared(clear, at) > 1e-8f) _rigidbody.MovePosition(clear);
    }

    /// <summary>
    /// Moves <paramref name="position"/> (where the tanker's body would go) the least distance that leaves the
    /// tanker's box, turned as the body is now, clear of the cleaner and its machine; the same position when it is.
    /// </summary>
    public Vector3 ClearPosition(Vector3 position)
    {
        if (!machineActor.Alive()) return position;
        _box ??= GetComponent<BoxCollider>();
        _cleanerBody ??= machineActor.GetComponentInParent<CharacterController>();
        if (!_box.Alive()) return position;

        var turn = transform.rotation;
        var half = new Vector2(_box.size.X * 0.5f, _box.size.Z * 0.5f);
        var offset = Vector3.Transform(_box.center, turn);
        var pack = machineActor.transform.position;
        var nozzle = machineActor.sphereBehaviour.Alive() ? machineActor.sphereBehaviour.transform.position : pack;
        float nozzleRadius = machineActor.sphereBehaviour.Alive() && machineActor.sphereBehaviour.TryGetComponent<SphereCollider>(out var s) ? s.radius : PackRadius;

        // Two rounds: a push away from one part of the cleaner can meet another.
        for (int round = 0; round < 2; round++)
        {
            var centre = position + offset;
            var push = Vector2.Zero;
            if (_cleanerBody.Alive()) push = Deeper(push, PushOut(centre, turn, half, _cleanerBody.transform.position, _cleanerBody.radius + ArmReach + ClearGap));
            for (int i = 0; i <= WandSamples; i++)
            {
                float t = (float)i / WandSamples;
                push = Deeper(push, PushOut(centre, turn, half, Vector3.Lerp(pack, nozzle, t), float.Lerp(PackRadius, nozzleRadius, t) + ClearGap));
            }
            if (push == Vector2.Zero) break;
            position += new Vector3(push.X, 0f, push.Y);
        }
        return position;
    }

    private static Vector2 Deeper(Vector2 a, Vector2 b) => b.LengthSquared() > a.LengthSquared() ? b : a;

    // How far the box (centre, turn, half extents on the ground) must move so a disc at `point` of `radius`
    // no longer reaches into it; zero when it does not.
    private static Vector2 PushOut(Vector3 centre, Quaternion turn, Vector2 half, Vector3 point, float radius)
    {
        var local3 = Vector3.Transform(point - centre, Quaternion.Inverse(turn));
        var local = new Vector2(local3.X, local3.Z);
        var nearest = Vector2.Clamp(local, -half, half);
        var gap = local - nearest;
        float distance = gap.Length();
        if (distance >= radius) return Vector2.Zero;
        Vector2 move;
        if (distance > 1e-4f)
        {
            move = -gap / distance * (radius - distance);
        }
        else
        {
            // The disc's centre is inside the box: leave by the nearer side.
            float outX = half.X - MathF.Abs(local.X) + radius, outZ = half.Y - MathF.Abs(local.Y) + radius;
            move = outX < outZ ? new Vector2(-MathF.CopySign(outX, local.X), 0f) : new Vector2(0f, -MathF.CopySign(outZ, local.Y));
        }
        var world = Vector3.Transform(new Vector3(move.X, 0f, move.Y), turn);
        return new Vector2(world.X, world.Z);
    }
}
