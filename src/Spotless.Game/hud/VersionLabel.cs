using Spotless.Engine;

namespace Spotless.Game.Hud;

/// <summary>Shows the game's version ("Spotless 1.2.3") in the text on its object, so a player can quote it.</summary>
public sealed class VersionLabel : Behaviour
{
    protected override void Awake()
    {
        var text = GetComponent<Text>();
        if (text.Alive()) text.text = AppVersion.Title;
    }
}
