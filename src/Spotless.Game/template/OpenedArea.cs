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

    protected override void Start()
    {
        var manager = MeshManager.Instance;
        if (manager.Alive())
            foreach (var d in GetComponentsInChildren<MeshDeformer>())
                if (!manager.meshDeformers.Contains(d)) manager.meshDeformers.Add(d);
        if (coinBonus > 0) StartRoutine(PayCoins());
    }

    private IEnumerator<Wait> PayCoins()
    {
        for (int i = 0; i < coinBonus; i++)
        {
            var hud = UIActor.Instance;
            if (!hud.Alive()) yield break;
            hud.CreateEffectMoney(transform);
            yield return Wait.Seconds(coinInterval);
        }
    }
}
