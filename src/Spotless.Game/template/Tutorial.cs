using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Template;

/// <summary>
/// The template tutorial panel: one of its instruction pictures (picked by the settings asset) and a
/// pulsing caption, until its button closes it.
/// </summary>
public sealed class Tutorial : MonoSingleton<Tutorial>
{
    /// <summary>Indexed by <see cref="TutorialType"/>.</summary>
    public SceneObject?[] tutorials = [];
    public Text? tutorialText;

    protected override void Awake()
    {
        var manager = UIMANAGER.Instance;
        var settings = manager.Alive() && manager.uiSettings is { } s ? s : new VorbelUISettings();
        int index = (int)settings.tutorialType;
        if ((uint)index < (uint)tutorials.Length && tutorials[index].Alive()) tutorials[index]!.SetActive(true);
        if (!tutorialText.Alive()) return;
        tutorialText.text = settings.tutorialTxt;
        tutorialText.transform.TweenScale(new Vector3(1.3f), 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Bound to the panel's button.</summary>
    public void CloseTutorial()
    {
        var manager = UIMANAGER.Instance;
        if (manager.Alive()) manager.playGame = true;
        if (tutorialText.Alive()) tutorialText.transform.KillTweens();
        sceneObject.SetActive(false);
    }
}
