namespace Spotless.Game.Tutorial;

/// <summary>The four steps of the first-play tutorial. The names are also the camera rig's tutorial view bools.</summary>
public enum TutorialPart
{
    Cleaner = 0,
    SellTutorial = 1,
    UpgradeTutorial = 2,
    CompletedTutorial = 3,
}
