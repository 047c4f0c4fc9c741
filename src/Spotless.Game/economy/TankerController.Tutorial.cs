using Spotless.Engine;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Economy;

public sealed partial class TankerController
{
    /// <summary>Told when the tanker is full; a level without a tutorial has none.</summary>
    public TutorialManager? tutorialManager;

    partial void StartTutorial() => tutorialManager = TutorialManager.Instance;

    partial void NotifyFull()
    {
        if (tutorialManager.Alive()) tutorialManager.SellTutorial();
    }
}
