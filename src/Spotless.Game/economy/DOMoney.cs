using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Audio;
using Spotless.Game.Hud;

namespace Spotless.Game.Economy;

/// <summary>
/// One coin of a sale: it pops up, shrinks while it flies into the money counter facing the camera, pays 1
/// money on arrival and removes itself, leaving nothing in the scene. Runs by itself from its creation.
/// </summary>
public sealed class DOMoney : Behaviour
{
    /// <summary>The money counter (the HUD's <c>moneyMoveTarget</c>), taken before the first frame.</summary>
    public UiRect? moneyTarget;
    /// <summary>Seconds of the flight.</summary>
    public float duration = 0.5f;
    /// <summary>Easing of the pop-up and of the flight.</summary>
    public Ease deltaEase = Ease.OutBack;
    /// <summary>The part that moves and faces the camera; the coin's own object is the part that is scaled.</summary>
    public Transform? parent;

    /// <summary>Share of the popped-up size a coin keeps when it reaches the counter.</summary>
    public const float ArrivalScale = 0.023767f;

    [NotCopied] private Vector3 _flightStart;
    [NotCopied] private float _flightDepth;

    protected override void Start()
    {
        var hud = UIActor.Instance;
        if (hud.Alive()) moneyTarget = hud.moneyMoveTarget;
        StartRoutine(Fly());
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (parent.Alive() && cam.Alive()) parent.LookAt(cam.transform.position, Vector3.UnitY);
    }

    private IEnumerator<Wait> Fly()
    {
        transform.TweenScale(new Vector3(1f, 1f, 0f), 0.2f).SetEase(deltaEase);
        yield return Wait.Seconds(0.25f);

        transform.TweenScale(new Vector3(ArrivalScale, ArrivalScale, 0f), duration).SetEase(Ease.OutQuad);
        if (parent.Alive())
        {
            _flightStart = parent.position;
            var cam = Camera.main;
            _flightDepth = cam.Alive() ? Vector3.Dot(_flightStart - cam.transform.position, cam.transform.forward) : 0f;
            // Unscaled: the coin reaches the counter at the same pace whatever the game's time scale.
            Tween.Float(0f, 1f, duration, MoveAlong).SetEase(deltaEase).SetUnscaledTime().SetTarget(this);
        }
        yield return Wait.Seconds(duration);

        var hud = UIActor.Instance;
        if (hud.Alive()) hud.AddMoney(1f);
        SoundManager.CoinArrived();
        // The moving part is the coin's root when the scaled part sits under it: remove the whole coin.
        Objects.Destroy(parent.Alive() && transform.IsChildOf(parent) ? parent.sceneObject : sceneObject);
    }

    // Re-aims every step, so the coin reaches the counter even while the camera moves.
    private void MoveAlong(float k)
    {
        if (!parent.Alive()) return;
        var end = TargetPoint();
        parent.position = k == 1f ? end : _flightStart + (end - _flightStart) * k;
    }

    /// <summary>The counter's world point at the coin's depth in front of the main camera.</summary>
    private Vector3 TargetPoint()
    {
        if (!moneyTarget.Alive()) return _flightStart;
        var cam = Camera.main;
        if (!cam.Alive() || !UiLayout.TryResolve(moneyTarget.transform, out var rect, out _)) return moneyTarget.transform.position;
        var c = rect.center;
        return cam.ScreenToWorldPoint(new Vector3(c.X, c.Y, _flightDepth));
    }
}
