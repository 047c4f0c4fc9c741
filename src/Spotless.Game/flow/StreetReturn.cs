using Spotless.Engine;

namespace Spotless.Game.Flow;

/// <summary>
/// The way out of a scene reached from the pause panel (the sandbox): Esc, the pad's Start or the authored
/// button bring back the street the player came from, as it was left (it was kept switched off). Opened on its own
/// (from the command line) there is no street to go back to, and the button hides.
/// </summary>
public sealed class StreetReturn : Behaviour
{
    public SceneObject? button;

    [NotCopied] private bool _leaving;

    protected override void Start()
    {
        if (button.Alive()) button!.SetActive(Scenes.ReturnIndex >= 0);
    }

    protected override void Update()
    {
        if (Input.GetActionDown(InputAction.Pause)) Back();
    }

    /// <summary>The button's action; once per visit.</summary>
    public void Back()
    {
        if (_leaving) return;
        _leaving = Scenes.LoadReturnLevel();
    }
}
