using Spotless.Engine;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Economy;

public sealed partial class UpgradeActor
{
    /// <summary>The tutorial's guide arrow, cleared when the panel opens: the upgrade step has been followed.</summary>
    public ArrowTutorail? arrowTutorail;

    partial void ClearArrow()
    {
        if (!arrowTutorail.Alive()) arrowTutorail = Objects.FindFirst<ArrowTutorail>();
        if (arrowTutorail.Alive()) arrowTutorail.LookRefresh();
    }
}
