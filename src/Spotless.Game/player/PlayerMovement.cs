using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Player;

/// <summary>
/// Turns the on-screen stick into motion of the player's character mover. The character always walks along
/// its own facing, at a speed proportional to the stick's deflection; the stick only steers the facing, a
/// little every frame. Stick right is world +x and stick up is world +z, whatever the camera does. Driven
/// once per frame by <see cref="PlayerController"/>; it never runs by itself.
/// </summary>
public sealed class PlayerMovement : Behaviour
{
    public const string SpeedParameter = "Speed";

    public Joystick? floatingJoystick;
    /// <summary>Base walking speed at speed level 0, units per second.</summary>
    public float currentSpeed;
    /// <summary>Speed added per speed level.</summary>
    public float addSpeed;
    /// <summary>Walking speed at full deflection, as last set by <see cref="UpgradeSpeed"/> or <see cref="DirtSpeed"/>.</summary>
    public float movementSpeed = 1f;
    /// <summary>Blend rate of the facing toward the stick direction, per second.</summary>
    public float rotationSpeed;
    public Animator? animator;

    private Vector3 _targetRotation;
    private CharacterController? _characterController;
    // Constant: there is no falling state, the mover's collisions stop the descent on the ground.
    private float _verticalVelocity = -9.81f;

    /// <summary>Stick direction of the last moving frame, (horizontal, 0, vertical).</summary>
    public Vector3 TargetRotation => _targetRotation;

    protected override void Awake() => _characterController = GetComponent<CharacterController>();

    public void Initialized(Animator? playerAnimator) => animator = playerAnimator;

    public void HandleUpdate() => Move();

    /// <summary>Sets the walking speed of a speed level and returns it: base + step × level, at least 1, at most base + 2.</summary>
    public float UpgradeSpeed(int level)
    {
        movementSpeed = SpeedOfLevel(level);
        return movementSpeed;
    }

    /// <summary>On dirt the player walks at a quarter of the base speed; off it, at the stored level's speed.</summary>
    public void DirtSpeed(bool active)
    {
        if (active)
        {
            movementSpeed = currentSpeed * 0.25f;
            return;
        }
        var game = GameManager.Instance;
        movementSpeed = SpeedOfLevel(game.Alive() ? game.SpeedValue : 0);
    }

    private float SpeedOfLevel(int level)
    {
        float v = currentSpeed + addSpeed * level;
        // The lower bound is tested first, so a base below -1 still walks at 1.
        if (v < 1f) return 1f;
        if (v > currentSpeed + 2f) return currentSpeed + 2f;
        return v;
    }

    private void Move()
    {
        var stick = floatingJoystick;
        if (!stick.Alive() || !stick.enabled) return;
        float dt = Time.deltaTime;
        float h = stick.Horizontal;
        float v = stick.Vertical;
        float m = MathF.Sqrt(h * h + v * v);

        if (animator.Alive())
        {
            float a = animator.GetFloat(SpeedParameter);
            float k = Math.Clamp(5f * dt, 0f, 1f);
            animator.SetFloat(SpeedParameter, a + (m - a) * k);
        }

        float s = m * movementSpeed;
        var t = transform;
        if (s != 0f)
        {
            var f = t.forward;
            Mover(new Vector3(s * f.X * dt, (_verticalVelocity + s * f.Y) * dt, s * f.Z * dt));
            _targetRotation = new Vector3(h, 0f, v);
            float r = Math.Clamp(dt * rotationSpeed, 0f, 1f);
            var f2 = t.forward;
            var facing = f2 + (_targetRotation - f2) * r;
            // Exactly opposite with a blend of one half cancels out: keep the facing rather than snap to +z.
            if (facing.LengthSquared() > 1e-10f) t.rotation = MathUtil.LookRotation(facing, Vector3.UnitY);
        }
        else
        {
            Mover(new Vector3(0f, _verticalVelocity * dt, 0f));
        }
    }

    private void Mover(Vector3 motion)
    {
        if (_characterController.Alive()) _characterController.Move(motion);
    }
}
