using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Template;

namespace Spotless.Game.Hud;

/// <summary>
/// The pause panel the desktop opens with Esc: the game clock stops, the stores are written out, and the
/// panel offers to resume, open the settings, restart the level, visit the dirt sandbox or quit. The settings panel can also be
/// opened straight from the HUD's gear button; it stops the clock too, and going back from it returns to
/// where it was opened from. Panels open through the panel manager; the clock always starts again when the
/// menus go away with their level.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? panel;
    /// <summary>Names of the two panels in the panel manager's list.</summary>
    public string pausePanelName = "Pause";
    public string settingsPanelName = "Settings";
    public string controlsPanelName = "Controls";
    /// <summary>The scene file of the Sandbox button: a street outside the level list (it leads back here).</summary>
    public string sandboxScene = "scenes/dev/sandbox";

    [NotCopied] private bool _paused, _inSettings, _inControls, _settingsFromPause;

    /// <summary>The clock is stopped by this menu (pause panel or settings panel showing).</summary>
    public bool IsPaused => _paused;
    public bool IsSettingsOpen => _inSettings;

    private static UIMANAGER? Manager => UIMANAGER.Instance;

    protected override void Start()
    {
        if (panel.Alive() && !Manager.Alive()) panel.SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.GetActionDown(InputAction.Pause)) return;
        if (_inControls) CloseControls();
        else if (_inSettings) CloseSettings();
        else if (_paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (_paused && !_inSettings) return;
        StopClock();
        Show(pausePanelName, panel);
    }

    public void Resume()
    {
        if (_inControls) Hide(controlsPanelName, null);
        else if (_inSettings) Hide(settingsPanelName, null);
        _inControls = false;
        if (_paused) Hide(pausePanelName, panel);
        _inSettings = false;
        _paused = false;
        Time.timeScale = 1f;
    }

    /// <summary>From the pause panel's Settings button or the HUD's gear button.</summary>
    public void OpenSettings()
    {
        if (_inSettings) return;
        _settingsFromPause = _paused;
        if (_paused) Hide(pausePanelName, panel);
        else StopClock();
        _inSettings = true;
        Show(settingsPanelName, null);
    }

    /// <summary>The settings panel's Back button (and Esc there): back to the pause panel, or to play.</summary>
    public void CloseSettings()
    {
        if (!_inSettings) return;
        Hide(settingsPanelName, null);
        _inSettings = false;
        if (_settingsFromPause) Show(pausePanelName, panel);
        else Resume();
    }

    /// <summary>The settings panel's Controls button: the list of keys, over a stopped clock.</summary>
    public void OpenControls()
    {
        if (!_inSettings || _inControls) return;
        Hide(settingsPanelName, null);
        _inControls = true;
        Show(controlsPanelName, null);
    }

    /// <summary>The list of keys' Back button (and Esc there): back to the settings.</summary>
    public void CloseControls()
    {
        if (!_inControls) return;
        Hide(controlsPanelName, null);
        _inControls = false;
        Show(settingsPanelName, null);
    }

    public void Restart()
    {
        Resume();
        var level = LevelManager.instance;
        if (level.Alive()) level.RestartBtn();
    }

    /// <summary>
    /// The Sandbox button: the stores are written and the street is kept switched off under the sandbox, to come
    /// back as it was left (cleaned dirt, the tanker's load). A missing or broken sandbox file is logged and the
    /// pause panel stays open over the street.
    /// </summary>
    public void OpenSandbox()
    {
        try
        {
            Scenes.LoadFile(sandboxScene);
        }
        catch (ContentException e)
        {
            Debug.LogError($"PauseMenu on '{sceneObject.path}': the sandbox cannot be opened: {e.Message}");
            return;
        }
        Resume();
    }

    /// <summary>Writes both stores and closes the game.</summary>
    public void Quit() => Application.Quit();

    private void StopClock()
    {
        _paused = true;
        Time.timeScale = 0f;
        GameWorld.Current?.Stores.Flush();
    }

    private static void Show(string name, SceneObject? fallback)
    {
        var m = Manager;
        if (m.Alive()) m.OpenPanel(name);
        else if (fallback.Alive()) fallback.SetActive(true);
    }

    // The manager closes the panel it opened last, which is always the one showing here.
    private static void Hide(string name, SceneObject? fallback)
    {
        var m = Manager;
        if (m.Alive()) { if (m.IsOpen(name)) m.ClosePanel(); }
        else if (fallback.Alive()) fallback.SetActive(false);
    }

    protected override void OnDestroy() => Time.timeScale = 1f;
}
