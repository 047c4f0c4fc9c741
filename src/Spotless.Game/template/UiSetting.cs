using Spotless.Engine;

namespace Spotless.Game.Template;

/// <summary>
/// The settings panel: the sound and vibration toggles of the panel manager (their off marks drawn exactly
/// while off), and the desktop options: music and effects volume, fullscreen, vsync, shadow quality, 3D detail
/// (render scale), the screen pass and UI scale. Every change is stored and applied at once.
/// </summary>
public sealed class UiSetting : Behaviour
{
    /// <summary>Off marks of the two toggles.</summary>
    public Image? soundImg;
    public Image? vibrationImg;

    public Slider? musicSlider;
    public Slider? effectsSlider;
    /// <summary>Off marks of the two window toggles.</summary>
    public Image? fullscreenImg;
    public Image? vsyncImg;
    /// <summary>Off mark of the street's screen pass (vignette and colour grade).</summary>
    public Image? screenEffectsImg;
    public Text? shadowText;
    public Text? uiScaleText;
    public Text? renderScaleText;

    private static readonly string[] ShadowNames = ["OFF", "LOW", "HIGH"];
    private static readonly string[] ScaleNames = BuildScaleNames();
    private static readonly string[] RenderScaleNames = ["100%", "75%", "50%"];

    protected override void OnEnable() => Refresh();

    // A slider dragged by the pointer is stored as it moves.
    protected override void Update()
    {
        if (musicSlider.Alive() && MathF.Abs(musicSlider.value - PlayerPreferences.musicVolume) > 0.01f)
            PlayerPreferences.musicVolume = musicSlider.value;
        if (effectsSlider.Alive() && MathF.Abs(effectsSlider.value - PlayerPreferences.effectsVolume) > 0.01f)
            PlayerPreferences.effectsVolume = effectsSlider.value;
    }

    public void ChangeSoundState()
    {
        var m = UIMANAGER.Instance;
        if (!m.Alive()) return;
        m.sounds = !m.sounds;
        Store(m.uiSettings?.soundKey, m.sounds);
        PlayerPreferences.ApplySound(m.sounds);
        Mark(soundImg, m.sounds);
    }

    public void ChangeVibrationState()
    {
        var m = UIMANAGER.Instance;
        if (!m.Alive()) return;
        m.vibrations = !m.vibrations;
        Store(m.uiSettings?.vibrationKey, m.vibrations);
        PlayerPreferences.ApplyVibration(m.vibrations);
        Mark(vibrationImg, m.vibrations);
    }

    public void MusicVolumeUp() => SetMusic(PlayerPreferences.musicVolume + PlayerPreferences.VolumeStep);
    public void MusicVolumeDown() => SetMusic(PlayerPreferences.musicVolume - PlayerPreferences.VolumeStep);
    public void EffectsVolumeUp() => SetEffects(PlayerPreferences.effectsVolume + PlayerPreferences.VolumeStep);
    public void EffectsVolumeDown() => SetEffects(PlayerPreferences.effectsVolume - PlayerPreferences.VolumeStep);

    public void ChangeFullscreen()
    {
        PlayerPreferences.fullscreen = !PlayerPreferences.fullscreen;
        Refresh();
    }

    public void ChangeVsync()
    {
        PlayerPreferences.vsync = !PlayerPreferences.vsync;
        Refresh();
    }

    public void ChangeScreenEffects()
    {
        PlayerPreferences.screenEffects = !PlayerPreferences.screenEffects;
        Refresh();
    }

    /// <summary>Off, low, high, off, …</summary>
    public void ChangeShadowQuality()
    {
        PlayerPreferences.shadowQuality = (ShadowQuality)(((int)PlayerPreferences.shadowQuality + 1) % 3);
        Refresh();
    }

    /// <summary>Full, three quarters, half, full, …: the share of the window the 3D scene is drawn at.</summary>
    public void ChangeRenderScale()
    {
        var scales = PlayerPreferences.RenderScales;
        int i = Array.IndexOf(scales, PlayerPreferences.renderScale);
        PlayerPreferences.renderScale = scales[(i + 1) % scales.Length];
        Refresh();
    }

    public void UiScaleUp() => SetScale(PlayerPreferences.uiScale + PlayerPreferences.UiScaleStep);
    public void UiScaleDown() => SetScale(PlayerPreferences.uiScale - PlayerPreferences.UiScaleStep);

    private void SetMusic(float v) { PlayerPreferences.musicVolume = v; Refresh(); }
    private void SetEffects(float v) { PlayerPreferences.effectsVolume = v; Refresh(); }
    private void SetScale(float v) { PlayerPreferences.uiScale = v; Refresh(); }

    /// <summary>Shows the stored state: off marks, slider positions and option names.</summary>
    public void Refresh()
    {
        var m = UIMANAGER.Instance;
        if (m.Alive())
        {
            Mark(soundImg, m.sounds);
            Mark(vibrationImg, m.vibrations);
        }
        if (musicSlider.Alive()) musicSlider.value = PlayerPreferences.musicVolume;
        if (effectsSlider.Alive()) effectsSlider.value = PlayerPreferences.effectsVolume;
        Mark(fullscreenImg, PlayerPreferences.fullscreen);
        Mark(vsyncImg, PlayerPreferences.vsync);
        Mark(screenEffectsImg, PlayerPreferences.screenEffects);
        if (shadowText.Alive()) shadowText.text = ShadowNames[(int)PlayerPreferences.shadowQuality];
        if (uiScaleText.Alive()) uiScaleText.text = ScaleName(PlayerPreferences.uiScale);
        if (renderScaleText.Alive())
        {
            int i = Array.IndexOf(PlayerPreferences.RenderScales, PlayerPreferences.renderScale);
            renderScaleText.text = i >= 0 ? RenderScaleNames[i] : $"{MathF.Round(PlayerPreferences.renderScale * 100f)}%";
        }
    }

    private static void Store(string? key, bool on)
    {
        if (!string.IsNullOrEmpty(key)) Prefs.SetInt(key, on ? 1 : 0);
    }

    // The off mark is drawn exactly while the setting is off.
    private static void Mark(Image? offMark, bool on)
    {
        if (offMark.Alive()) offMark.enabled = !on;
    }

    private static string[] BuildScaleNames()
    {
        int n = (int)MathF.Round((PlayerPreferences.MaxUiScale - PlayerPreferences.MinUiScale) / PlayerPreferences.UiScaleStep) + 1;
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = $"{MathF.Round((PlayerPreferences.MinUiScale + i * PlayerPreferences.UiScaleStep) * 100f)}%";
        return names;
    }

    private static string ScaleName(float scale)
    {
        int i = (int)MathF.Round((scale - PlayerPreferences.MinUiScale) / PlayerPreferences.UiScaleStep);
        return (uint)i < (uint)ScaleNames.Length ? ScaleNames[i] : $"{MathF.Round(scale * 100f)}%";
    }
}
