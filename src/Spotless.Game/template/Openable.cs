namespace Spotless.Game.Template;

/// <summary>
/// One cost entry of a pay-to-open point. Items fly for half a second, so two counts are kept:
/// <see cref="tempCost"/> falls at hand-over and stops the point asking for more than it needs while
/// items are still in the air; <see cref="cost"/> falls on arrival and decides when the point is paid.
/// </summary>
public sealed class Openable
{
    public StackableType stackableType;
    public int cost;
    /// <summary>The counter showing this entry; set when the point's counters are built.</summary>
    public UiStackableItems? UiStacableItem;
    /// <summary>Units still to be requested.</summary>
    public int tempCost;
}
