using System.Numerics;

namespace Spotless.Engine;

/// <summary>Tweens of a transform's placement. Each starts from wherever the transform is when its delay ends.</summary>
public static class TransformTweens
{
    private static TweenService Service(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return (t.owner?.world ?? GameWorld.Require()).Tweens;
    }

    public static TweenHandle TweenMove(this Transform t, Vector3 to, float duration)
        => Service(t).Vector(TweenKind.Position, t, to, duration);

    public static TweenHandle TweenLocalMove(this Transform t, Vector3 to, float duration)
        => Service(t).Vector(TweenKind.LocalPosition, t, to, duration);

    /// <summary>World rotation, the shortest way.</summary>
    public static TweenHandle TweenRotate(this Transform t, Quaternion to, float duration)
        => Service(t).Rotation(TweenKind.Rotation, t, to, duration);

    /// <summary>Local rotation, the shortest way.</summary>
    public static TweenHandle TweenLocalRotate(this Transform t, Quaternion to, float duration)
        => Service(t).Rotation(TweenKind.LocalRotation, t, to, duration);

    /// <summary>Local rotation to Euler angles in degrees, the shortest way.</summary>
    public static TweenHandle TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration)
        => Service(t).Rotation(TweenKind.LocalRotation, t, MathUtil.Euler(eulerDegrees), duration);

    /// <summary>Turns +z toward <paramref name="worldPoint"/>; the facing is worked out when the tween starts.</summary>
    public static TweenHandle TweenLookAt(this Transform t, Vector3 worldPoint, float duration)
        => Service(t).LookAt(t, worldPoint, Vector3.UnitY, duration);

    public static TweenHandle TweenLookAt(this Transform t, Vector3 worldPoint, float duration, Vector3 worldUp)
        => Service(t).LookAt(t, worldPoint, worldUp, duration);

    public static TweenHandle TweenScale(this Transform t, Vector3 to, float duration)
        => Service(t).Vector(TweenKind.Scale, t, to, duration);

    public static TweenHandle TweenScale(this Transform t, float uniform, float duration)
        => Service(t).Vector(TweenKind.Scale, t, new Vector3(uniform), duration);

    /// <summary>
    /// Swings the local scale by <paramref name="punch"/> and back, ending exactly on the start scale.
    /// <paramref name="vibrato"/>: swings per second (at least one swing); <paramref name="elasticity"/>,
    /// clamped to [0, 1]: depth of the backward swings relative to the forward ones.
    /// </summary>
    public static TweenHandle TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Service(t).Punch(t, punch, duration, vibrato, elasticity);

    /// <summary>Moves the local position to <paramref name="to"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>, arriving exactly.</summary>
    public static TweenHandle TweenLocalJump(this Transform t, Vector3 to, float power, int jumps, float duration)
        => Service(t).Jump(t, to, power, jumps, duration);

    /// <summary>Ends every tween on this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Service(t).Kill(t, complete);
}
