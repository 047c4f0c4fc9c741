using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning;

public sealed partial class MachineActor
{
    private const float PoseSeconds = 0.45f;

    [NotCopied] private TweenHandle _poseMove;
    [NotCopied] private TweenHandle _poseTurn;
    [NotCopied] private bool _poseOpen;

    // A full tanker asks to fold every frame: a fold already under way keeps going rather than restarting.
    // A change of direction starts from wherever the machine is.
    partial void MovePose(Vector3 localPos, Vector3 localEuler)
    {
        bool open = canVacum;
        if (_poseMove.IsActive && _poseOpen == open) return;
        _poseMove.Kill();
        _poseTurn.Kill();
        _poseOpen = open;
        _poseMove = transform.TweenLocalMove(localPos, PoseSeconds).SetEase(Ease.OutSine);
        _poseTurn = transform.TweenLocalRotate(localEuler, PoseSeconds).SetEase(Ease.OutSine);
    }
}
