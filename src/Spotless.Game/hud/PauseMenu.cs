using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Hud;

/// <summary>
/// The pause panel that Esc or the pad's Start opens (a panel open on top takes the Esc first): the game
/// clock stops, the stores are written out, and the panel offers to resume or to restart the level. The clock is always started again when the panel goes away
/// with its level.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? panel;

    public bool IsPaused => panel.Alive() && panel.activeSelf;

    protected override void Start()
    {
        if (panel.Alive()) panel.SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.GetActionDown(InputAction.Pause)) return;
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (!panel.Alive()) return;
        panel.SetActive(true);
        Time.timeScale = 0f;
        GameWorld.Current?.Stores.Flush();
    }

    public void Resume()
    {
        if (panel.Alive()) panel.SetActive(false);
        Time.timeScale = 1f;
    }

    public void Restart()
    {
        Resume();
        var level = LevelManager.instance;
        if (level.Alive()) level.RestartBtn();
    }

    protected override void OnDestroy() => Time.timeScale = 1f;
}
