using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Player;

// Freezing and parking the player for the selling point, the upgrade zone and the store view, and the
// tanker questions the zones ask through the player.
public sealed partial class PlayerController
{
    private const float ParkSeconds = 0.45f;
    private const float WindDownSeconds = 0.5f;

    // Made in Awake, so a copy of the player never steps its template.
    [NotCopied] private Action<float>? _windDownStep;
    [NotCopied] private TweenHandle _windDown;

    /// <summary>
    /// Freezes (true) or releases (false) the player for a zone. Freezing winds the run blend down to 0 over
    /// half a second; releasing ends that wind-down so it cannot fight the movement step's own blend.
    /// </summary>
    public void TriggerSell(bool active)
    {
        canMove = !active;
        _windDown.Kill();
        if (!active || !animator.Alive()) return;
        float a = animator.GetFloat(PlayerMovement.SpeedParameter);
        _windDown = Tween.Float(a, 0f, WindDownSeconds, _windDownStep!).SetTarget(this);
    }

    /// <summary>Parks the player at <paramref name="target"/>, turning to face the main camera at its own height.</summary>
    public void MoveTarget(Vector3 target)
    {
        var cam = Camera.main;
        Park(target, cam.Alive() ? cam.transform.position : target + transform.forward);
    }

    /// <summary>
    /// Parks (<paramref name="active"/> false) or releases (true) the player. With <paramref name="isEnabled"/>
    /// the character mover is switched off while parked and on again on release. Parked, the player faces the
    /// point 20 units to the right of <paramref name="lookRot"/> as the main camera sees it. A release never moves it.
    /// </summary>
    public void MoveTarget(Vector3 target, Vector3 lookRot, bool active, bool isEnabled)
    {
        if (isEnabled && characterController.Alive()) characterController.enabled = active;
        if (active) return;
        var cam = Camera.main;
        var r = cam.Alive() ? cam.transform.right : Vector3.UnitX;
        Park(target, new Vector3(lookRot.X + 20f * r.X, 0f, lookRot.Z + 20f * r.Z));
    }

    // Glide and turn together, linearly. The facing is worked out from the spot, level, so the parked
    // player faces the point squarely whichever tween the frame steps first.
    private void Park(Vector3 target, Vector3 lookPoint)
    {
        var t = transform;
        t.TweenMove(target, ParkSeconds).SetEase(Ease.Linear);
        var dir = new Vector3(lookPoint.X - target.X, 0f, lookPoint.Z - target.Z);
        if (dir.LengthSquared() < 1e-10f) return;
        t.TweenRotate(MathUtil.LookRotation(dir, Vector3.UnitY), ParkSeconds).SetEase(Ease.Linear);
    }

    /// <summary>Writes the run blend; the step of the wind-down tween.</summary>
    public void DOMoveAnimation(float x)
    {
        if (animator.Alive()) animator.SetFloat(PlayerMovement.SpeedParameter, x);
    }

    /// <summary>True while the tanker holds anything; the selling point admits the player only then.</summary>
    public bool TankerFull() => machineActor.Alive() && machineActor.IsFull();

    /// <summary>Starts draining the tanker and returns what it held.</summary>
    public float GetTankerValue() => machineActor.Alive() ? machineActor.GetTankerValue() : 0f;

    /// <summary>The tanker's fill fraction.</summary>
    public float GetTankerFullValue() => machineActor.Alive() ? machineActor.GetTankerFullValue() : 0f;

    /// <summary>The tanker's amount as last recorded by an add.</summary>
    public float GetPercentValue() => machineActor.Alive() ? machineActor.GetPercentValue() : 0f;
}
