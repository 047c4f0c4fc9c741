using Spotless.Engine;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Economy;

public sealed partial class SellCarController
{
    /// <summary>Told when a sale ends; a level without a tutorial has none.</summary>
    public TutorialManager? tutorialManager;

    partial void TakeTutorial() => tutorialManager = TutorialManager.Instance;

    partial void TellTutorialSaleEnded()
    {
        if (tutorialManager.Alive()) tutorialManager.UpgradeTutorial();
    }
}
