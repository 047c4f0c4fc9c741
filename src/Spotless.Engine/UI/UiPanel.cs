namespace Spotless.Engine;

/// <summary>
/// Marks a UI object as a panel for keyboard and gamepad play. While the panel is open (active) and no later
/// panel is drawn over it, its buttons take the focus: Submit (Enter, pad A) presses the focused button, or
/// the only one, and Back (Esc, pad B) presses <see cref="backButton"/> or, without one, hides the panel. A
/// modal panel moves its focus with the move keys and the d-pad, holds the player still, and takes Pause
/// (pad Start) as Back; a panel opened while the player walks (the upgrade pad's) moves its focus with Tab
/// and the shoulder buttons instead, and lets Pause through.
/// </summary>
public sealed class UiPanel : Behaviour
{
    public bool modal = true;
    /// <summary>Back closes the panel; off for panels the player has to answer (consent, level complete), which then swallow it.</summary>
    public bool closable = true;
    /// <summary>The button Back presses (the panel's close or resume button).</summary>
    public Button? backButton;
    /// <summary>The button focused when the panel opens; the first in reading order when unset.</summary>
    public Button? firstSelected;
}
