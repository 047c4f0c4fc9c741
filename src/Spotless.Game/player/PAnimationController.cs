using Spotless.Engine;

namespace Spotless.Game.Player;

/// <summary>The only writer of the animator's "Game" flag; it can also ramp the run blend for authored events.</summary>
public sealed class PAnimationController : Behaviour
{
    public const string speedRate = "Speed";
    public const string game = "Game";

    [Authored] private Animator? _animator;

    [NotCopied] private Action<float>? _rateStep;

    public Animator? Animator => _animator;

    protected override void Awake() => _rateStep = SetRate;

    // For players put together in code; levels author the animator.
    internal void Initialized(Animator? animator) => _animator = animator;

    public void StartGame()
    {
        if (_animator.Alive()) _animator.SetBool(game, true);
    }

    /// <summary>Ramps the run blend from its current value to <paramref name="rate"/> over <paramref name="time"/> seconds, linearly.</summary>
    public void IncreaseRunAnimationRate(float time, float rate)
    {
        if (!_animator.Alive()) return;
        Tween.Float(_animator.GetFloat(speedRate), rate, time, _rateStep!).SetEase(Ease.Linear).SetTarget(this);
    }

    public void DisableAnimator()
    {
        if (_animator.Alive()) _animator.enabled = false;
    }

    private void SetRate(float x)
    {
        if (_animator.Alive()) _animator.SetFloat(speedRate, x);
    }
}
