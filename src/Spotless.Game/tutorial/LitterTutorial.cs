using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Player;
using Spotless.Game.Template;

namespace Spotless.Game.Tutorial;

/// <summary>
/// Opens the template tutorial panel the first time the player comes within <see cref="radius"/> of litter,
/// to explain the carry stack, and stores under "LitterTutorial" that it was seen once the panel's button
/// has closed it; from then on it stays quiet in every street.
/// </summary>
public sealed class LitterTutorial : Behaviour
{
    /// <summary>The template tutorial panel, inactive until needed.</summary>
    public SceneObject? panel;
    public float radius = 7f;

    [NotCopied] private readonly List<StackableObject> _litter = new();
    [NotCopied] private PlayerController? _player;
    [NotCopied] private bool _shown;

    /// <summary>The panel is open and waiting for its button.</summary>
    public bool isShowing => _shown && panel.Alive() && panel.activeInHierarchy;

    protected override void Start()
    {
        if (SavedProgress.ReadInt(SavedProgress.LitterTutorial, 0) == 1 || !panel.Alive())
        {
            enabled = false;
            return;
        }
        Objects.FindAll(_litter);
        _player = Objects.FindFirst<PlayerController>();
    }

    protected override void Update()
    {
        if (_shown)
        {
            if (panel.Alive() && panel.activeSelf) return;
            Prefs.SetInt(SavedProgress.LitterTutorial, 1);
            enabled = false;
            return;
        }
        if (!_player.Alive()) return;
        var at = _player.transform.position;
        foreach (var item in _litter)
        {
            if (!item.Alive() || item.isCollect) continue;
            var d = item.transform.position - at;
            if (d.X * d.X + d.Z * d.Z > radius * radius) continue;
            _shown = true;
            panel!.SetActive(true);
            return;
        }
    }
}
