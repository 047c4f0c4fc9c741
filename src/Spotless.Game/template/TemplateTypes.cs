using Spotless.Engine;

namespace Spotless.Game.Template;

/// <summary>Which instruction picture the template tutorial panel shows (an index into its pictures).</summary>
public enum TutorialType { Slide = 0, Joystick = 1 }

/// <summary>The kinds of carried items.</summary>
public enum StackableType { item0 = 0, item1, item2, item3, item4, item5, item6, item7, item8, item9 }

/// <summary>One kind of carried item and its icon on the resource counters.</summary>
public sealed class Stackable
{
    public StackableType stackableType;
    /// <summary>Texture under content/textures.</summary>
    public string? sprite;
}

/// <summary>One panel the panel manager opens by name.</summary>
public sealed class Panels
{
    public string panelName = "";
    public SceneObject? panel;
    /// <summary>Opens over the blurred backdrop.</summary>
    public bool bgIsFlu;
    /// <summary>Hidden and shrunk to zero when the manager is created.</summary>
    public bool awakeHide;
}

/// <summary>
/// What a resource counter copied by <see cref="UIMANAGER.SetStackableObjectsInformations"/> does with its
/// kind: take the icon and join the resource manager's counter list.
/// </summary>
public interface IStackableCounter
{
    void SetUI(Stackable stackable);
}
