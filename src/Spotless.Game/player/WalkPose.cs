using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Audio;

namespace Spotless.Game.Player;

/// <summary>
/// Poses the low-poly cleaner from the animator's "Speed" (run blend, 0…1) and "Game" (play started): legs
/// and arms swing in opposite pairs with a stride that grows with the blend, the body bobs and leans into the
/// walk, and a still figure breathes. Once play has started the arms come up a little, holding the nozzle.
/// Each limb swings about its own local x axis from the rest pose it was authored in. Runs after every
/// frame's updates, so it sees the blend the movement step wrote this frame; a disabled animator freezes the pose.
/// </summary>
public sealed class WalkPose : Behaviour
{
    public Animator? animator;
    public Transform? body;
    public Transform? head;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;
    /// <summary>Leg swing either way at full blend, degrees.</summary>
    public float legSwing = 38f;
    /// <summary>Arm swing either way at full blend, degrees.</summary>
    public float armSwing = 30f;
    /// <summary>Strides (a left and a right step) per second at full blend.</summary>
    public float strideRate = 1.6f;
    /// <summary>Body rise at the middle of each step, units.</summary>
    public float bobHeight = 0.05f;
    /// <summary>Forward lean of the body at full blend, degrees.</summary>
    public float lean = 8f;
    /// <summary>Arms raised forward once play has started, degrees.</summary>
    public float carryArms = 25f;
    /// <summary>Breaths per second while still.</summary>
    public float breathRate = 0.4f;

    [NotCopied] private bool _rested;
    [NotCopied] private Quaternion _bodyRest, _headRest, _leftArmRest, _rightArmRest, _leftLegRest, _rightLegRest;
    [NotCopied] private Vector3 _bodyRestPosition;
    [NotCopied] private float _phase;     // stride phase, in strides
    [NotCopied] private float _breath;    // breath phase, in breaths
    [NotCopied] private float _carry;     // 0…1: how far the arms are raised

    /// <summary>Current stride phase in strides (0…1), for tests and effects that step with the feet.</summary>
    public float Phase => _phase;

    protected override void Awake()
    {
        if (!animator.Alive()) animator = GetComponentInParent<Animator>();
    }

    protected override void Start() => Rest();

    protected override void LateUpdate()
    {
        if (!_rested) Rest();
        if (!animator.Alive() || !animator.enabled) return;
        float dt = Time.deltaTime;
        float s = Math.Clamp(animator.GetFloat(PlayerMovement.SpeedParameter), 0f, 1f);
        bool game = animator.GetBool(PAnimationController.game);

        // The stride slows with the blend instead of stopping dead, so a stop never freezes a leg mid-swing.
        float before = _phase;
        _phase = Wrap(_phase + dt * strideRate * MathF.Max(s, 0.35f) * (s > 0.01f ? 1f : 0f));
        // A foot lands twice a stride, where the swing passes through zero.
        if (s > 0.15f && (MathF.Floor(before * 2f) != MathF.Floor(_phase * 2f) || _phase < before)) SoundManager.Footstep(s);
        _breath = Wrap(_breath + dt * breathRate);
        _carry = MathUtil.MoveTowards(_carry, game ? 1f : 0f, dt * 3f);

        float swing = MathF.Sin(_phase * MathF.Tau);
        float still = 1f - s;
        float breathe = MathF.Sin(_breath * MathF.Tau) * still;

        Swing(leftLeg, _leftLegRest, legSwing * s * swing);
        Swing(rightLeg, _rightLegRest, -legSwing * s * swing);
        float carry = carryArms * _carry;
        Swing(leftArm, _leftArmRest, carry - armSwing * s * swing + 2f * breathe);
        Swing(rightArm, _rightArmRest, carry + armSwing * s * swing + 2f * breathe);

        if (body.Alive())
        {
            // Two rises per stride, one per foot.
            float rise = MathF.Abs(MathF.Sin(_phase * MathF.Tau)) * bobHeight * s + 0.01f * breathe;
            body.localPosition = _bodyRestPosition + new Vector3(0f, rise, 0f);
            body.localRotation = _bodyRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean * s * MathUtil.Deg2Rad);
        }
        Swing(head, _headRest, 0.5f * lean * s + 1.5f * breathe); // the head stays up while the body leans
    }

    // The authored placement of every limb is its rest pose.
    private void Rest()
    {
        _rested = true;
        _bodyRest = RestOf(body);
        _bodyRestPosition = body.Alive() ? body.localPosition : default;
        _headRest = RestOf(head);
        _leftArmRest = RestOf(leftArm);
        _rightArmRest = RestOf(rightArm);
        _leftLegRest = RestOf(leftLeg);
        _rightLegRest = RestOf(rightLeg);
    }

    private static Quaternion RestOf(Transform? t) => t.Alive() ? t.localRotation : Quaternion.Identity;

    // Positive degrees swing the limb's lower end forward (+z), the way a stepping leg goes.
    private static void Swing(Transform? limb, Quaternion rest, float degrees)
    {
        if (!limb.Alive()) return;
        limb.localRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathUtil.Deg2Rad);
    }

    private static float Wrap(float x) => x >= 1f ? x - MathF.Floor(x) : x;
}
