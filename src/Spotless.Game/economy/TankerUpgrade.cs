using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Economy;

/// <summary>One tanker model (one store level); grows its glass and water with the capacity level when it takes part in upgrades.</summary>
public sealed class TankerUpgrade : Behaviour
{
    public SceneObject? glassModel;
    public SceneObject? waterModel;
    public SkinnedMeshRenderer? waterMesh;
    public float addScaleWater;
    public float addScaleGlass;
    public Vector3 currentScaleWater;
    public Vector3 currentScaleGlass;
    [Authored] internal int _level;
    public bool isUpgrade;

    public int Level => _level;

    public SkinnedMeshRenderer? GetMeshWater() => waterMesh;

    protected override void Start()
    {
        if (!isUpgrade) return;
        if (waterModel.Alive()) currentScaleWater = waterModel.transform.localScale;
        if (glassModel.Alive()) currentScaleGlass = glassModel.transform.localScale;
        var game = GameManager.Instance;
        UpgradeCapacity(game.Alive() ? game.CapacityValue : 0, false);
        if (game.Alive()) game.onCapacityEvent.AddListener(UpgradeCapacity);
    }

    /// <summary>Heights for a capacity level, clamped to 0…6, over 0.35 s. The flag is unused.</summary>
    public void UpgradeCapacity(int level, bool active)
    {
        if (!isUpgrade) return;
        float n = Math.Clamp(level, 0, 6);
        if (glassModel.Alive()) ScaleY(glassModel.transform, currentScaleGlass.Y + addScaleGlass * n);
        if (waterModel.Alive()) ScaleY(waterModel.transform, currentScaleWater.Y + addScaleWater * n);
    }

    private static void ScaleY(Transform model, float y)
    {
        var s = model.localScale;
        model.TweenScale(new Vector3(s.X, y, s.Z), 0.35f).SetEase(Ease.Linear);
    }
}
