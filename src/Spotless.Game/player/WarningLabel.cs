using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Player;

/// <summary>
/// The words on the player's warning marker: what the level asks before the finish opens, in the terms of the
/// level (dirt to clean on a street, coins to pick up on a bonus level). Follows the finish zone, which learns
/// that it is on a bonus level only as the level's first frame starts.
/// </summary>
public sealed class WarningLabel : Behaviour
{
    public Text? label;
    public string streetText = "Clean 70 % to finish";
    public string bonusText = "Collect 70 % of the coins";

    [NotCopied] private LevelActor? _finish;
    [NotCopied] private int _shown = -1;

    protected override void LateUpdate()
    {
        if (!label.Alive()) return;
        if (!_finish.Alive()) _finish = Objects.FindFirst<LevelActor>();
        int bonus = _finish.Alive() && _finish.isBonusLevel ? 1 : 0;
        if (bonus == _shown) return;
        _shown = bonus;
        label.text = bonus == 1 ? bonusText : streetText;
    }
}
