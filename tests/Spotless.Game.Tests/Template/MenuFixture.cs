/*
 * Builds a menu scene in code and runs it at a fixed frame length, giving tests the live panel
 * manager, the settings panel and recorders for sound and vibration. The constructor settles store
 * and settings, registers the recorders, then loads the scene, which is filled by Build, and runs
 * two frames. A restart is played by disposing one fixture and passing its store to a second;
 * Dispose ends the host only.
 */
using Spotless.Engine;
using Spotless.Game.Template;

namespace Spotless.Game.Tests.Template;

/// <summary>
/// A code-made scene with the template menu layer: a panel manager over a screen canvas with its backdrop,
/// a settings panel and the panels a test asks for, on a store that outlives the host (so a test can restart
/// the game on it), with recording audio and haptics.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly MemoryKeyValueStore Prefs;
    public readonly GameHost Host;
    public readonly RecordingAudio Audio = new();
    public readonly RecordingHaptics Haptics = new();
    public readonly VorbelUISettings Settings;
    public UIMANAGER Manager => UIMANAGER.Instance!;

    /// <param name="panels">Name, bgIsFlu, awakeHide of each extra panel, in list order.</param>
    public MenuFixture(VorbelUISettings? settings = null, MemoryKeyValueStore? prefs = null,
        (string name, bool blur, bool hide)[]? panels = null, Action<SceneObject>? extra = null)
    {
        Prefs = prefs ?? new MemoryKeyValueStore();
        // Settings passed in are used as they are; only settings made here get the defaults, so a
        // caller with its own has to fill them first.
        if (settings is null)
        {
            settings = new VorbelUISettings();
            settings.SetDefaultMechanichalSetting();
        }
        Settings = settings;
        var content = new CodeContent().AddScene("menus", root => Build(root, panels ?? [], extra));
        Host = new GameHost(content, new StoreSet(Prefs, new MemorySaveFileStore()));
        // Set before the scene loads, because saved values such as sound off are applied at the
        // start and must reach the recorders.
        Host.World.Services.Set<AudioService>(Audio);
        Host.World.Services.Set<IHaptics>(Haptics);
        Host.LoadScene(0);
        Host.Tick(2, Frame);
    }

    private void Build(SceneObject root, (string name, bool blur, bool hide)[] panels, Action<SceneObject>? extra)
    {
        root.AddComponent<Canvas>();
        var manager = root.AddComponent<UIMANAGER>();
        manager.uiSettings = Settings;
        var blur = Child(root, "Blur");
        blur.AddComponent<UiRect>().Stretch();
        manager.blurImage = blur.AddComponent<Image>();
        manager.blurImage.material = new Material("Blur");
        manager.blurImage.material.SetFloat(Image.BlurSizeProperty, 0f);
        blur.SetActive(false);
        var group = Child(root, "Panels");
        group.AddComponent<UiRect>().Stretch();
        foreach (var (name, bg, hide) in panels)
        {
            var p = Child(group, name);
            p.AddComponent<UiRect>().Stretch();
            p.AddComponent<Image>();
            manager.panels.Add(new Panels { panelName = name, panel = p, bgIsFlu = bg, awakeHide = hide });
        }
        var settingsPanel = Child(group, "Settings");
        settingsPanel.SetActive(false);
        var ui = settingsPanel.AddComponent<UiSetting>();
        ui.soundImg = Child(settingsPanel, "Sound Off").AddComponent<Image>();
        ui.vibrationImg = Child(settingsPanel, "Vibration Off").AddComponent<Image>();
        ui.musicSlider = Child(settingsPanel, "Music").AddComponent<Slider>();
        ui.shadowText = Child(settingsPanel, "Shadows").AddComponent<Text>();
        ui.uiScaleText = Child(settingsPanel, "Scale").AddComponent<Text>();
        // Added after the test's panels, so their indices in manager.panels match the order of the
        // array given.
        manager.panels.Add(new Panels { panelName = "Settings", panel = settingsPanel, awakeHide = true });
        manager.resourcesRoot = Child(root, "Resources");
        // Runs last, so the callback finds the manager and can still set fields such as
        // resourceUiTemplate.
        extra?.Invoke(root);
    }

    /// <summary>
    /// Last gives the later of two panels with the same name, the one ClosePanel acts on, and
    /// throws when there is none.
    /// </summary>
    public SceneObject Panel(string name) => Manager.panels.Last(p => p.panelName == name).panel!;
    /// <summary>
    /// Reaches the component on a closed panel too, so tests can change a setting without opening
    /// it.
    /// </summary>
    public UiSetting Ui => Panel("Settings").GetComponent<UiSetting>()!;

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    public void Tick(int frames = 1) => Host.Tick(frames, Frame);
    public void Run(float seconds) => Host.RunFor(seconds, Frame);

    public void Dispose() => Host.Dispose();
}
