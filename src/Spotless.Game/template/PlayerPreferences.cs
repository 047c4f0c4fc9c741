using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Template;

/// <summary>
/// The settings panel's desktop options as stored (keys in <see cref="SavedProgress"/>) and how they reach the
/// platform: the audio mix, vibration, window, shadows, 3D detail and UI scale. Every value read is kept in range, so a
/// hand-edited store cannot set a volume of 7 or a UI scale of 0.
/// </summary>
public static class PlayerPreferences
{
    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultEffectsVolume = 1f;
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f, UiScaleStep = 0.125f;
    public const float VolumeStep = 0.1f;

    public static float musicVolume
    {
        get => Clamp01(SavedProgress.ReadFloat(SavedProgress.MusicVolume, DefaultMusicVolume));
        set { Prefs.SetFloat(SavedProgress.MusicVolume, Step(Clamp01(value))); Services.Audio.musicVolume = musicVolume; }
    }

    public static float effectsVolume
    {
        get => Clamp01(SavedProgress.ReadFloat(SavedProgress.EffectsVolume, DefaultEffectsVolume));
        set { Prefs.SetFloat(SavedProgress.EffectsVolume, Step(Clamp01(value))); Services.Audio.effectsVolume = effectsVolume; }
    }

    public static bool fullscreen
    {
        get => SavedProgress.ReadInt(SavedProgress.Fullscreen, Services.Settings.fullscreen ? 1 : 0) == 1;
        set { Prefs.SetInt(SavedProgress.Fullscreen, value ? 1 : 0); Services.Settings.fullscreen = value; }
    }

    public static bool vsync
    {
        get => SavedProgress.ReadInt(SavedProgress.VSync, 1) == 1;
        set { Prefs.SetInt(SavedProgress.VSync, value ? 1 : 0); Services.Settings.vsync = value; }
    }

    /// <summary>The full-screen colour pass on the street views.</summary>
    public static bool screenEffects
    {
        get => SavedProgress.ReadInt(SavedProgress.ScreenEffects, 1) == 1;
        set { Prefs.SetInt(SavedProgress.ScreenEffects, value ? 1 : 0); Services.Settings.screenEffects = value; }
    }

    public static ShadowQuality shadowQuality
    {
        get
        {
            int q = SavedProgress.ReadInt(SavedProgress.ShadowQuality, (int)ShadowQuality.High);
            return Enum.IsDefined((ShadowQuality)q) ? (ShadowQuality)q : ShadowQuality.High;
        }
        set { Prefs.SetInt(SavedProgress.ShadowQuality, (int)value); Services.Settings.shadowQuality = value; }
    }

    /// <summary>The 3D scene's share of the window size the panel offers, full first.</summary>
    public static readonly float[] RenderScales = [1f, 0.75f, 0.5f];

    public static float renderScale
    {
        get
        {
            float s = SavedProgress.ReadFloat(SavedProgress.RenderScale, 1f);
            return float.IsFinite(s) ? Math.Clamp(s, PlayerSettings.MinRenderScale, 1f) : 1f;
        }
        set { Prefs.SetFloat(SavedProgress.RenderScale, Math.Clamp(value, PlayerSettings.MinRenderScale, 1f)); Services.Settings.renderScale = renderScale; }
    }

    public static float uiScale
    {
        get
        {
            float s = SavedProgress.ReadFloat(SavedProgress.UiScale, 1f);
            return float.IsFinite(s) ? Math.Clamp(s, MinUiScale, MaxUiScale) : 1f;
        }
        set { Prefs.SetFloat(SavedProgress.UiScale, Math.Clamp(value, MinUiScale, MaxUiScale)); GameWorld.Current!.Ui.scale = uiScale; }
    }

    /// <summary>Hands every stored choice to the platform; the two toggles come from the panel manager.</summary>
    public static void Apply(bool sounds, bool vibrations)
    {
        var audio = Services.Audio;
        audio.muted = !sounds;
        audio.musicVolume = musicVolume;
        audio.effectsVolume = effectsVolume;
        var settings = Services.Settings;
        settings.vibration = vibrations;
        settings.fullscreen = fullscreen;
        settings.vsync = vsync;
        settings.screenEffects = screenEffects;
        settings.shadowQuality = shadowQuality;
        settings.renderScale = renderScale;
        GameWorld.Current!.Ui.scale = uiScale;
    }

    public static void ApplySound(bool sounds) => Services.Audio.muted = !sounds;
    public static void ApplyVibration(bool vibrations) => Services.Settings.vibration = vibrations;

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    // Kept to twentieths, so ten presses of +0.1 land on 1 exactly rather than 0.99999.
    private static float Step(float v) => MathF.Round(v * 20f) / 20f;
}
