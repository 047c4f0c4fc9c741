/*
 * Starts tweens by kind: each method gets an entry from Create, which already puts it in the
 * running list, fills the fields that kind reads and returns a handle. Transform start values are
 * not read here; Capture takes them once the delay has passed.
 */
using System.Numerics;

namespace Spotless.Engine;

public sealed partial class TweenService
{
    public TweenHandle Float(float from, float to, float duration, Action<float> onUpdate)
    {
        // Checked before Create, since a throw after it would leave an active entry running.
        ArgumentNullException.ThrowIfNull(onUpdate);
        var e = Create(TweenKind.Float, null, duration);
        e.f0 = from;
        e.f1 = to;
        e.onValue = onUpdate;
        return new TweenHandle(e);
    }

    /// <summary>
    /// The 0 is never used as length: LoopDuration reads seqDuration, which grows as items are
    /// placed.
    /// </summary>
    public SequenceHandle Sequence() => new(new TweenHandle(Create(TweenKind.Sequence, null, 0f)));

    internal TweenHandle Vector(TweenKind kind, Transform t, Vector3 to, float duration)
    {
        var e = Create(kind, t, duration);
        e.v1 = to;
        return new TweenHandle(e);
    }

    internal TweenHandle Rotation(TweenKind kind, Transform t, Quaternion to, float duration)
    {
        var e = Create(kind, t, duration);
        e.q1 = Quaternion.Normalize(to);
        return new TweenHandle(e);
    }

    internal TweenHandle LookAt(Transform t, Vector3 point, Vector3 up, float duration)
    {
        var e = Create(TweenKind.LookAt, t, duration);
        // Capture turns this into q1, using the position at the start.
        e.lookPoint = point;
        e.lookUp = up;
        return new TweenHandle(e);
    }

    internal TweenHandle Punch(Transform t, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        var e = Create(TweenKind.PunchScale, t, duration);
        // An offset added to the start scale, not an end value.
        e.v1 = punch;
        // Vibrato 10 over 0.25 s gives (int)2.5 = 2 swings; 0 still gives one.
        e.count = vibrato;
        e.power = elasticity;
        return new TweenHandle(e);
    }

    internal TweenHandle Jump(Transform t, Vector3 to, float power, int jumps, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(jumps);
        var e = Create(TweenKind.LocalJump, t, duration);
        e.v1 = to;
        e.power = power;
        // Zero plays as one hop.
        e.count = jumps;
        return new TweenHandle(e);
    }
}
