using Spotless.Engine;
using Spotless.Game.Hud;

namespace Spotless.Game.Flow;

/// <summary>A money pickup of a bonus level: touched by the object tagged "BonusTrigger", it pays and goes.</summary>
public sealed class BonusMoney : Behaviour
{
    public const string TriggerTag = "BonusTrigger";

    private BonusLevelManager? _bonusLevelManager;
    public UIActor? uiActor;
    public int addMoney = 1;
    /// <summary>Taken; set before the object goes, so two touches in one step pay once.</summary>
    public bool isTrigger;

    protected override void Start()
    {
        uiActor = Objects.FindFirst<UIActor>();
        _bonusLevelManager = Objects.FindFirst<BonusLevelManager>();
        if (_bonusLevelManager.Alive()) _bonusLevelManager.AddMoney(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTrigger || !other.CompareTag(TriggerTag)) return;
        if (uiActor.Alive()) uiActor.AddMoney(addMoney);
        isTrigger = true;
        if (_bonusLevelManager.Alive()) _bonusLevelManager.RemoveMoney(this);
        Objects.Destroy(sceneObject);
    }
}
