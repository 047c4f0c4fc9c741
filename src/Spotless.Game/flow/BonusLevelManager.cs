using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Hud;

namespace Spotless.Game.Flow;

/// <summary>
/// A bonus level: money pickups instead of dirt. Switches the progress bar, the tanker gauge, the machine
/// and the finish zone to bonus mode, and counts the pickups that register and are taken.
/// </summary>
public sealed class BonusLevelManager : Behaviour
{
    public List<BonusMoney> listMoney = new();
    public LevelActor? levelActor;
    public MachineActor? machineActor;
    public AnimationUI_Level? animationUI_Level;
    public AnimationUI? animationUI;
    /// <summary>Pickups ever registered.</summary>
    public int totalMoney;
    /// <summary>Pickups registered and still in the level.</summary>
    public int sceneMoney;

    protected override void Awake()
    {
        machineActor = Objects.FindFirst<MachineActor>();
        animationUI_Level = Objects.FindFirst<AnimationUI_Level>();
        animationUI = Objects.FindFirst<AnimationUI>();
        levelActor = Objects.FindFirst<LevelActor>();
    }

    protected override void Start()
    {
        if (animationUI_Level.Alive()) animationUI_Level.SetBonus(true, this);
        if (animationUI.Alive()) animationUI.UpdateBonusLevel();
        if (machineActor.Alive()) machineActor.UpdateBonus(true);
        if (levelActor.Alive()) levelActor.UpdateBonusLevel(true, this);
    }

    /// <summary>Registers a pickup once.</summary>
    public void AddMoney(BonusMoney bonusMoney)
    {
        if (listMoney.Contains(bonusMoney)) return;
        listMoney.Add(bonusMoney);
        totalMoney++;
        sceneMoney++;
    }

    /// <summary>A registered pickup was taken; others change nothing.</summary>
    public void RemoveMoney(BonusMoney bonusMoney)
    {
        if (listMoney.Remove(bonusMoney)) sceneMoney--;
    }

    public int GetTotalMoney() => totalMoney;
    public int GetMoney() => sceneMoney;
    /// <summary>The share of pickups still in the level.</summary>
    public float GetPercentMoney() => (float)sceneMoney / totalMoney;
}
