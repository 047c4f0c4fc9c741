using System.Numerics;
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
    /// <summary>How far down the hints move, reference pixels, while the player or the finish flag would be under them.</summary>
    public float lowerDock = 420f;
    /// <summary>Extra room around a hint that the player and the flag keep, reference pixels.</summary>
    public float clearance = 60f;

    [NotCopied] private UiRect? _rootRect;
    [NotCopied] private Vector2 _upperPosition;
    [NotCopied] private bool _lowered;
    private readonly List<Transform> _keepVisible = new();
    private SceneObject?[] _panels = [];

    /// <summary>Whether the hints sit in their lower dock now.</summary>
    public bool IsLowered => _lowered;

    /// <summary>World points the hints never lie over: the player and the finish flag by default.</summary>
    public List<Transform> KeepVisible => _keepVisible;

    protected override void Start()
    {
        _ = Hints;
        _panels = [cleanerTutorail, sellTutorail, upgradeTutorail, nextLevelTutorial];
        if (hintsRoot.Alive())
        {
            _rootRect = hintsRoot.GetComponent<UiRect>();
            if (_rootRect.Alive()) _upperPosition = _rootRect.anchoredPosition;
        }
        _keepVisible.Clear();
        var player = Objects.FindFirst<Spotless.Game.Player.PlayerController>();
        if (player.Alive()) _keepVisible.Add(player.transform);
        var finish = Objects.FindFirst<Spotless.Game.Flow.LevelActor>();
        if (finish.Alive()) _keepVisible.Add(finish.model.Alive() ? finish.model.transform : finish.transform);
    }

    /// <summary>Shows the step's panel now and hides it <paramref name="time"/> seconds of game time later.</summary>
    public void SetTutorial(TutorialPart tutorialPart, float time)
    {
        // A routine needs a live, active owner; hints on a switched-off HUD are simply not shown.
        if (!isActiveAndEnabled) return;
        var run = Hints.Take();
        run.panel = Panel(tutorialPart);
        run.time = time;
        StartRoutine(run);
    }

    // Kept bodies, one per hint on screen at once: a tutorial step in play makes no routine.
    [NotCopied] private KeptRoutines<HintRun>? _hints;
    private KeptRoutines<HintRun> Hints => _hints ??= new(() => new HintRun());

    // Only the parent is hidden: each hint keeps its own 3-second show and hide, whatever covers it meanwhile.
    protected override void LateUpdate()
    {
        if (!hintsRoot.Alive()) return;
        bool covered = false;
        foreach (var p in coveringPanels)
            if (p.Alive() && p.activeInHierarchy) { covered = true; break; }
        if (hintsRoot.activeSelf == covered) hintsRoot.SetActive(!covered);
        if (!covered) Dock();
    }

    // The hints dock under the progress bar; while the player or the flag shows under a visible hint, they drop
    // to the lower dock, and come back once the top is clear again.
    private void Dock()
    {
        if (!_rootRect.Alive()) return;
        var cam = Camera.main;
        if (!cam.Alive()) return;
        var canvas = hintsRoot!.GetComponentInParent<Canvas>();
        float scale = canvas.Alive() ? canvas.scaleFactor : 1f;
        float pad = clearance * scale;
        float shift = _lowered ? lowerDock * scale : 0f;
        bool blocked = false;
        foreach (var panel in _panels)
        {
            if (!panel.Alive() || !panel.activeSelf) continue;
            var rect = panel.GetComponent<UiRect>();
            if (!rect.Alive()) continue;
            var r = rect.screenRect;
            // The rectangle the hint has in its upper dock, wherever it is now.
            float top = r.y - shift - pad, bottom = r.y - shift + r.height + pad;
            foreach (var t in _keepVisible)
            {
                if (!t.Alive()) continue;
                var p = cam.WorldToScreenPoint(t.position + new Vector3(0f, 1f, 0f));
                if (p.Z > cam.nearClipPlane && p.X > r.x - pad && p.X < r.x + r.width + pad && p.Y > top && p.Y < bottom) blocked = true;
            }
        }
        if (blocked == _lowered) return;
        _lowered = blocked;
        _rootRect.anchoredPosition = _upperPosition + new Vector2(0f, blocked ? lowerDock : 0f);
    }



    public SceneObject? Panel(TutorialPart tutorialPart) => tutorialPart switch
    {
        TutorialPart.Cleaner => cleanerTutorail,
        TutorialPart.SellTutorial => sellTutorail,
        TutorialPart.UpgradeTutorial => upgradeTutorail,
        TutorialPart.CompletedTutorial => nextLevelTutorial,
        _ => null,
    };

    private sealed class HintRun : KeptRoutine
    {
        public SceneObject? panel;
        public float time;

        protected override bool Step(int step, out Wait wait)
        {
            wait = default;
            if (step == 0)
            {
                if (panel.Alive()) panel.SetActive(true);
                wait = Wait.Seconds(time);
                return true;
            }
            if (panel.Alive()) panel.SetActive(false);
            panel = null;
            return false;
        }
    }
}
