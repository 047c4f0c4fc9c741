using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Hud;
using Vorbel.Deformer;

namespace Spotless.Game.Template;

/// <summary>
/// What a paid pay-to-open point changes in the level, on the object that replaces it: the dirt patches it
/// brings join the level's dirt registry (so they count when the level is swept clean at the end and the
/// autopilot finds them; the level's total, fixed at its start, does not grow, so they only add to the
/// share), and <see cref="coinBonus"/> coins fly to the money counter, each paying 1 as a sale's coins do.
/// </summary>
public sealed class OpenedArea : Behaviour
{
    public int coinBonus;
    /// <summary>Seconds between two bonus coins.</summary>
    public float coinInterval = 0.05f;

    // Found and made when the area wakes, which is at load for a point's parked copy: showing it in play
    // then allocates nothing.
    [NotCopied] private MeshDeformer[]? _dirt;
    [NotCopied] private CoinRun? _coins;

    protected override void Awake()
    {
        _dirt = GetComponentsInChildren<MeshDeformer>();
        _coins = new CoinRun(this);
        var manager = MeshManager.Instance;
        if (manager.Alive()) manager.ReserveJoining(_dirt.Length);
    }

    protected override void Start()
    {
        var manager = MeshManager.Instance;
        if (manager.Alive())
            foreach (var d in _dirt ??= GetComponentsInChildren<MeshDeformer>()) manager.Join(d);
        if (coinBonus > 0) StartRoutine((_coins ??= new CoinRun(this)).Prepare());
    }

    private sealed class CoinRun(OpenedArea owner) : KeptRoutine
    {
        protected override bool Step(int coin, out Wait wait)
        {
            wait = default;
            if (coin >= owner.coinBonus) return false;
            var hud = UIActor.Instance;
            if (!hud.Alive()) return false;
            hud.CreateEffectMoney(owner.transform);
            wait = Wait.Seconds(owner.coinInterval);
            return true;
        }
    }
}
