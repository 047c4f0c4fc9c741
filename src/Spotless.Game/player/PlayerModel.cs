using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Player;

/// <summary>Shows the shoe model of a shoe level: entry 0 is level 2, entry 1 level 3, and so on; level 1 wears none.</summary>
public sealed class PlayerModel : Behaviour
{
    public List<SceneObject> shoesModels = new();

    protected override void Start()
    {
        var gm = GameManager.Instance;
        int level = gm.Alive() ? gm.SpeedValue : 0;
        int n = shoesModels.Count;
        // The start wraps the stored level over the models; purchases later show their level directly.
        UpgradeShoes(n > 0 ? level % n : level, false);
        if (gm.Alive()) gm.onSpeedEvent.AddListener(UpgradeShoes);
    }

    /// <summary>Shows the model of <paramref name="level"/>, or none for level 1 and levels without a model. <paramref name="active"/> has no effect.</summary>
    public void UpgradeShoes(int level, bool active)
    {
        foreach (var s in shoesModels)
            if (s.Alive()) s.SetActive(false);
        if (level == 1) return;
        int index = level - 2;
        if (index >= 0 && index < shoesModels.Count && shoesModels[index].Alive()) shoesModels[index].SetActive(true);
    }
}
