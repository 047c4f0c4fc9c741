using Spotless.Engine;

namespace Spotless.Game.Tutorial;

/// <summary>
/// Flashes one authored hint panel per tutorial step. Each call runs its own routine, and a routine hides only
/// its own panel, so hints of steps that follow closely overlap and each goes when its own time is up.
/// </summary>
public sealed class TutorailUI : Behaviour
{
    public SceneObject? cleanerTutorail;
    public SceneObject? sellTutorail;
    public SceneObject? upgradeTutorail;
    public SceneObject? nextLevelTutorial;
    /// <summary>The parent of the hint panels; hidden while a covering panel is open, so a hint never lies over one.</summary>
    public SceneObject? hintsRoot;
    /// <summary>Panels a hint must never cover (the completion, upgrade and store panels).</summary>
    public List<SceneObject> coveringPanels = new();

    /// <summary>Shows the step's panel now and hides it <paramref name="time"/> seconds of game time later.</summary>
    public void SetTutorial(TutorialPart tutorialPart, float time)
    {
        // A routine needs a live, active owner; hints on a switched-off HUD are simply not shown.
        if (!isActiveAndEnabled) return;
        StartRoutine(Hint(Panel(tutorialPart), time));
    }

    // Only the parent is hidden: each hint keeps its own 3-second show and hide, whatever covers it meanwhile.
    protected override void LateUpdate()
    {
        if (!hintsRoot.Alive()) return;
        bool covered = false;
        foreach (var p in coveringPanels)
            if (p.Alive() && p.activeInHierarchy) { covered = true; break; }
        if (hintsRoot.activeSelf == covered) hintsRoot.SetActive(!covered);
    }

    public SceneObject? Panel(TutorialPart tutorialPart) => tutorialPart switch
    {
        TutorialPart.Cleaner => cleanerTutorail,
        TutorialPart.SellTutorial => sellTutorail,
        TutorialPart.UpgradeTutorial => upgradeTutorail,
        TutorialPart.CompletedTutorial => nextLevelTutorial,
        _ => null,
    };

    private static IEnumerator<Wait> Hint(SceneObject? panel, float time)
    {
        if (panel.Alive()) panel.SetActive(true);
        yield return Wait.Seconds(time);
        if (panel.Alive()) panel.SetActive(false);
    }
}
