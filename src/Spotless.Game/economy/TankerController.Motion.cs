using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Economy;

public sealed partial class TankerController
{
    private const float DrainSeconds = 1f;
    private const float ParkSeconds = 0.45f;

    private Rigidbody? _rigidbody;
    [NotCopied] private Action<float>? _drainStep;
    [NotCopied] private Action? _drainDone;
    [NotCopied] private TweenHandle _drain;

    private void StartPhysics() => _rigidbody = GetComponent<Rigidbody>();

    // Cached delegates, made at start: a sale, the level's first one too, allocates no closure.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_drainStep), nameof(_drainDone))]
    private void MakeDrainCalls()
    {
        _drainStep ??= v => _amountTanker = v;
        _drainDone ??= DrainDone;
    }

    private void StartDrain(float from)
    {
        MakeDrainCalls();
        _drain.Kill();
        _drain = Tween.Float(from, 0f, DrainSeconds, _drainStep).SetEase(Ease.Linear).SetTarget(this).OnComplete(_drainDone);
    }

    /// <summary>Parks the tanker at <paramref name="target"/>, facing the camera; false releases it to physics where it stands.</summary>
    public void MoveTarget(Vector3 target, bool active)
    {
        if (!Park(active)) return;
        var cam = Camera.main;
        var look = cam.Alive() ? cam.transform.position : transform.position + transform.forward;
        TurnAndMove(target, new Vector3(look.X, transform.position.Y, look.Z));
    }

    /// <summary>Parks the tanker at <paramref name="target"/>, facing a point five units to the camera's right of <paramref name="lookRot"/>.</summary>
    public void MoveTarget(Vector3 target, Vector3 lookRot, bool active)
    {
        if (!Park(active)) return;
        var cam = Camera.main;
        var right = cam.Alive() ? cam.transform.right : Vector3.UnitX;
        TurnAndMove(target, new Vector3(lookRot.X + 5f * right.X, transform.position.Y, lookRot.Z + 5f * right.Z));
    }

    private bool Park(bool active)
    {
        if (_rigidbody.Alive()) _rigidbody.isKinematic = active;
        return active;
    }

    private void TurnAndMove(Vector3 target, Vector3 lookPoint)
    {
        transform.TweenMove(target, ParkSeconds).SetEase(Ease.Linear);
        transform.TweenLookAt(lookPoint, ParkSeconds).SetEase(Ease.Linear);
    }
}
