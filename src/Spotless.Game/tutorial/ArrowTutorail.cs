using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;

namespace Spotless.Game.Tutorial;

/// <summary>
/// The 3D guide arrow over the player: it turns about its own up axis toward the place where the current
/// tutorial step is done and hides itself once closer than <see cref="ArrivedDistance"/>. The target stays
/// until a later step replaces it or <see cref="LookRefresh"/> clears it.
/// </summary>
public sealed class ArrowTutorail : Behaviour
{
    /// <summary>Closer than this (horizontally) the arrow has arrived and hides; at exactly this it shows.</summary>
    public const float ArrivedDistance = 3f;

    /// <summary>The visible arrow; this component sits on the object that turns.</summary>
    public SceneObject? arrowModel;
    public SellCarController? carController;
    public UpgradeActor? upgradeActor;
    public LevelActor? levelActor;
    public Transform? lookTarget;

    protected override void Start()
    {
        SetModel(false);
        carController = Objects.FindFirst<SellCarController>();
        upgradeActor = Objects.FindFirst<UpgradeActor>();
        levelActor = Objects.FindFirst<LevelActor>();
    }

    /// <summary>Points the arrow at the place of <paramref name="tutorialPart"/>; the first step has none.</summary>
    public void SetTutorail(TutorialPart tutorialPart)
    {
        switch (tutorialPart)
        {
            case TutorialPart.SellTutorial:
                lookTarget = carController.Alive() ? carController.transform : null;
                break;
            case TutorialPart.UpgradeTutorial:
                lookTarget = upgradeActor.Alive() ? upgradeActor.transform : null;
                break;
            case TutorialPart.CompletedTutorial:
                SetModel(true);
                lookTarget = levelActor.Alive() ? levelActor.transform : null;
                break;
        }
    }

    /// <summary>The step has been followed: no target, arrow hidden.</summary>
    public void LookRefresh()
    {
        lookTarget = null;
        SetModel(false);
    }

    protected override void LateUpdate()
    {
        if (!lookTarget.Alive()) return;
        SetModel(true);
        Vector3 from = transform.position;
        Vector3 target = lookTarget.position;
        var aim = new Vector3(target.X, from.Y, target.Z);
        float distance = Vector3.Distance(from, aim);
        // Standing on the target leaves no direction to turn to; keep the last facing.
        if (distance > 1e-5f) transform.LookAt(aim, transform.up);
        if (distance < ArrivedDistance) SetModel(false);
    }

    private void SetModel(bool shown)
    {
        if (arrowModel.Alive()) arrowModel.SetActive(shown);
    }
}
