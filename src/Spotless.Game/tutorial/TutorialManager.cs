using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Framework;
using Spotless.Game.Hud;

namespace Spotless.Game.Tutorial;

/// <summary>
/// Runs the first-play tutorial: start cleaning, sell, upgrade, finish. The places where each milestone
/// happens call in (the tanker, the selling point, the progress bar); only the first touch is watched here.
/// Each step shows a camera move and a hint for <see cref="StepSeconds"/>, and from the second step on points
/// the guide arrow. Whether the tutorial was ever completed is stored and decides, in every level, whether
/// the first three steps run at all; the finish step runs once in every level.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>How long each step's camera move and hint last.</summary>
    public const float StepSeconds = 3f;

    public CameraController? cameraController;
    public TutorailUI? tutorailUI;
    public ArrowTutorail? arrowTutorail;
    public UpgradeActor? upgradeActor;
    public TutorialPart tutorialPart = TutorialPart.Cleaner;
    public bool cleanerTutorial;
    public bool sellTutorial;
    public bool upgradeTutorail;
    public bool completedTutorial;

    /// <summary>
    /// Completed exactly when the store holds 1 under "CompletedTutorail"; read from the store each time.
    /// Writing stores 1 whatever is written: the tutorial can be completed, never undone.
    /// </summary>
    public bool isCompletedTutorail
    {
        get => IsCompletedInStore();
        set => Prefs.SetInt(SavedProgress.CompletedTutorail, 1);
    }

    /// <summary>The stored completion flag, for readers in a level without a tutorial manager.</summary>
    public static bool IsCompletedInStore()
        => Prefs.HasKey(SavedProgress.CompletedTutorail) && Prefs.GetInt(SavedProgress.CompletedTutorail) == 1;

    protected override void Awake()
    {
        arrowTutorail = Objects.FindFirst<ArrowTutorail>();
        cameraController = Objects.FindFirst<CameraController>();
        tutorailUI = Objects.FindFirst<TutorailUI>();
        upgradeActor = Objects.FindFirst<UpgradeActor>();
        if (isCompletedTutorail)
        {
            enabled = false;
            return;
        }
        // Closed until its step, so a first-time player cannot wander into it early.
        if (upgradeActor.Alive()) upgradeActor.SetActiveModel(false);
    }

    protected override void Update()
    {
        if (!isCompletedTutorail && !cleanerTutorial && FirstTouch()) TutorialCleaner();
    }

    /// <summary>Step 1: the player started playing.</summary>
    public void TutorialCleaner()
    {
        if (cleanerTutorial || isCompletedTutorail) return;
        cleanerTutorial = true;
        ShowStep(tutorialPart, arrow: false);
        tutorialPart = TutorialPart.SellTutorial;
    }

    /// <summary>Step 2: the tanker is full; point at the selling point.</summary>
    public void SellTutorial()
    {
        if (sellTutorial || isCompletedTutorail) return;
        sellTutorial = true;
        ShowStep(tutorialPart, arrow: true);
        tutorialPart = TutorialPart.UpgradeTutorial;
    }

    /// <summary>Step 3: the first sale ended; open the upgrade zone and point at it.</summary>
    public void UpgradeTutorial()
    {
        if (upgradeTutorail || isCompletedTutorail) return;
        if (upgradeActor.Alive()) upgradeActor.SetActiveModel(true);
        upgradeTutorail = true;
        ShowStep(tutorialPart, arrow: true);
        tutorialPart = TutorialPart.CompletedTutorial;
    }

    /// <summary>Step 4: enough is clean to finish; point at the finish zone. Runs once per level, tutorial completed or not.</summary>
    public void CompletedTutorial()
    {
        if (completedTutorial) return;
        completedTutorial = true;
        ShowStep(TutorialPart.CompletedTutorial, arrow: true);
    }

    /// <summary>Marks the tutorial completed; a completed one is not written again.</summary>
    public void SetCompleted()
    {
        if (!isCompletedTutorail) isCompletedTutorail = true;
    }

    private void ShowStep(TutorialPart part, bool arrow)
    {
        if (cameraController.Alive()) cameraController.TutorialCamera(part, StepSeconds);
        if (tutorailUI.Alive()) tutorailUI.SetTutorial(part, StepSeconds);
        if (arrow && arrowTutorail.Alive()) arrowTutorail.SetTutorail(part);
    }

    // The primary pointer going down; on the desktop a first keyboard or gamepad move counts too, since a
    // player who only steers with the keys never clicks and would otherwise never see the first hint.
    private static bool FirstTouch() => Input.GetMouseButtonDown(0) || Input.moveAxes != System.Numerics.Vector2.Zero;
}
