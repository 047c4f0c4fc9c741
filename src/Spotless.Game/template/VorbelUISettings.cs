using Spotless.Engine;

namespace Spotless.Game.Template;

/// <summary>
/// The template menus' one settings asset (content/settings/VorbelUISettings.json), shared by every object
/// that names the file: the tutorial picture and caption, the resource counters, the backdrop blur and the
/// store keys of the two toggles.
/// </summary>
public sealed class VorbelUISettings : ISharedAsset
{
    public TutorialType tutorialType = TutorialType.Slide;
    public string tutorialTxt = "";
    /// <summary>Whether the resource counters are built and kept.</summary>
    public bool showUi;
    /// <summary>The kinds of carried items, in <see cref="StackableType"/> order.</summary>
    public List<Stackable> stackableList = new();
    /// <summary>Backdrop blur strength when fully open.</summary>
    public float maxBlurValue = 5f;
    /// <summary>Seconds of every panel scale tween and every blur tween.</summary>
    public float blurSpeed = 0.5f;
    public string soundKey = "";
    public string vibrationKey = "";

    /// <summary>The authoring action that fills in the usual values.</summary>
    public void SetDefaultMechanichalSetting()
    {
        maxBlurValue = 5f;
        blurSpeed = 0.5f;
        soundKey = "SoundKey";
        vibrationKey = "VibrationKey";
    }

    /// <summary>The first entry of <see cref="stackableList"/> of that kind, or null.</summary>
    public Stackable? GetStackableWithType(StackableType stackableType)
    {
        foreach (var s in stackableList)
            if (s.stackableType == stackableType) return s;
        return null;
    }

    /// <summary>Rebuilds the row of resource counters of the level's panel manager.</summary>
    public void SetStackableObjectsInformations()
    {
        var manager = UIMANAGER.Instance;
        if (manager.Alive()) manager.BuildCounters(this);
    }
}
