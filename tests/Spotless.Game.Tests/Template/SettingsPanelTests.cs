/*
 * Checks that a change in the settings panel reaches the stored key, the live service or setting,
 * and the panel's own marks. Toggle and Option turn a case name into the action, key and readers
 * it needs, because the theories pass those cases as plain strings. Restart tests dispose one
 * MenuFixture and start a second on the same store, so a changed value seen there has to come from
 * the store. Other tests write the store first, to see what a start makes of it.
 */
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Template;

namespace Spotless.Game.Tests.Template;

public class SettingsPanelTests
{
    public static TheoryData<string> Toggles => new() { "sound", "vibration" };

    /// <summary>
    /// Gives the four parts a toggle test needs: the action, the stored key, the manager's flag and
    /// the image that marks the option as off. Any name but sound yields vibration.
    /// </summary>
    private static (Action<UiSetting> toggle, string key, Func<UIMANAGER, bool> flag, Func<UiSetting, Image> mark) Toggle(string which) => which == "sound"
        ? (u => u.ChangeSoundState(), "SoundKey", m => m.sounds, u => u.soundImg!)
        : (u => u.ChangeVibrationState(), "VibrationKey", m => m.vibrations, u => u.vibrationImg!);

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_missing_key_reads_on_and_each_toggle_stores_zero_then_one_with_the_off_mark(string which)
    {
        var (toggle, key, flag, mark) = Toggle(which);
        using var f = new MenuFixture();
        Assert.True(flag(f.Manager));
        Assert.False(f.Prefs.HasKey(key)); // reading does not create the key
        f.Manager.OpenPanel("Settings");
        f.Tick();
        var ui = f.Ui;
        Assert.False(mark(ui).enabled);

        toggle(ui);
        Assert.False(flag(f.Manager));
        // The fallback of -1 tells a stored 0 from a key that is missing.
        Assert.Equal(0, f.Prefs.GetInt(key, -1));
        Assert.True(mark(ui).enabled);

        toggle(ui);
        Assert.True(flag(f.Manager));
        Assert.Equal(1, f.Prefs.GetInt(key, -1));
        Assert.False(mark(ui).enabled);
    }

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_toggle_switched_off_stays_off_after_a_restart_and_shows_its_mark(string which)
    {
        var (toggle, key, flag, mark) = Toggle(which);
        var prefs = new MemoryKeyValueStore();
        // The first game is disposed at the end of this line, before the next one starts, so the
        // two do not compete for the static UIMANAGER.Instance. The toggle works on the closed
        // panel.
        using (var f = new MenuFixture(prefs: prefs)) toggle(f.Ui);

        using var again = new MenuFixture(prefs: prefs);
        Assert.False(flag(again.Manager));
        again.Manager.OpenPanel("Settings");
        again.Tick();
        Assert.True(mark(again.Ui).enabled);
        Assert.Equal(0, prefs.GetInt(key, -1));
    }

    [Fact]
    public void Sound_off_silences_every_effect_and_pauses_the_music_until_it_is_on_again()
    {
        using var f = new MenuFixture();
        var clip = new AudioClip("tick", new float[10]);
        var music = f.Audio.PlayMusic(new AudioClip("music", new float[10]));
        Engine.Audio.Play(clip);
        Assert.Single(f.Audio.Sounds);

        f.Ui.ChangeSoundState();
        Engine.Audio.Play(clip);
        // A loop started while sound is off is still registered, only not playing; that lets it
        // resume below, while the one-shot tick above is dropped.
        Engine.Audio.StartLoop(new AudioClip("hum", new float[10]));
        Assert.Single(f.Audio.Sounds);
        Assert.False(f.Audio.StreamOf("music")!.playing);
        Assert.False(f.Audio.StreamOf("hum")!.playing);

        f.Ui.ChangeSoundState();
        Assert.True(f.Audio.StreamOf("music")!.playing);
        Assert.True(f.Audio.StreamOf("hum")!.playing);
        Engine.Audio.Play(clip);
        Assert.Equal(2, f.Audio.Sounds.Count);
        Assert.True(f.Audio.IsLooping(music));
    }

    [Fact]
    public void A_game_started_with_sound_off_starts_silent()
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt("SoundKey", 0);
        using var f = new MenuFixture(prefs: prefs);
        Assert.True(f.Audio.muted);
        Engine.Audio.Play(new AudioClip("tick", new float[10]));
        Assert.Empty(f.Audio.Sounds);
    }

    [Fact]
    public void Vibration_off_sends_no_pulse_to_the_haptics_and_on_again_does()
    {
        using var f = new MenuFixture();
        Haptics.Light();
        f.Ui.ChangeVibrationState();
        Haptics.Light();
        Haptics.Medium();
        Haptics.Heavy();
        // Three pulses were sent while off and none arrives, nor do they come later: the final
        // list has just the first Light and the last Heavy.
        Assert.Equal([HapticPulse.Light], f.Haptics.Pulses);
        f.Ui.ChangeVibrationState();
        Haptics.Heavy();
        Assert.Equal([HapticPulse.Light, HapticPulse.Heavy], f.Haptics.Pulses);
    }

    /// <summary>
    /// The names match the arms of Option; scale has no arm of its own and falls to the default
    /// one.
    /// </summary>
    public static TheoryData<string> Options => new() { "music", "effects", "fullscreen", "vsync", "shadows", "scale", "render", "screen" };

    // Each option: what the panel does, the key it writes with the value expected, and what the platform shows.
    private static (Action<UiSetting> act, string key, float stored, Func<GameWorld, float> applied) Option(string which) => which switch
    {
        "music" => (u => u.MusicVolumeDown(), SavedProgress.MusicVolume, 0.5f, w => w.Services.Get<AudioService>().musicVolume),
        "effects" => (u => { u.EffectsVolumeDown(); u.EffectsVolumeDown(); }, SavedProgress.EffectsVolume, 0.8f, w => w.Services.Get<AudioService>().effectsVolume),
        "fullscreen" => (u => u.ChangeFullscreen(), SavedProgress.Fullscreen, 1, w => w.Services.Get<PlayerSettings>().fullscreen ? 1 : 0),
        "vsync" => (u => u.ChangeVsync(), SavedProgress.VSync, 0, w => w.Services.Get<PlayerSettings>().vsync ? 1 : 0),
        "shadows" => (u => { u.ChangeShadowQuality(); u.ChangeShadowQuality(); }, SavedProgress.ShadowQuality, (int)ShadowQuality.Low, w => (int)w.Services.Get<PlayerSettings>().shadowQuality),
        "render" => (u => { u.ChangeRenderScale(); u.ChangeRenderScale(); }, SavedProgress.RenderScale, 0.5f, w => w.Services.Get<PlayerSettings>().renderScale),
        "screen" => (u => u.ChangeScreenEffects(), SavedProgress.ScreenEffects, 0, w => w.Services.Get<PlayerSettings>().screenEffects ? 1 : 0),
        _ => (u => { u.UiScaleUp(); u.UiScaleUp(); }, SavedProgress.UiScale, 1.25f, w => w.Ui.scale),
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Each_option_is_stored_applied_at_once_and_applied_again_after_a_restart(string which)
    {
        var (act, key, stored, applied) = Option(which);
        var prefs = new MemoryKeyValueStore();
        using (var f = new MenuFixture(prefs: prefs))
        {
            act(f.Ui);
            // Four keys are stored as whole numbers and read with GetInt, the rest as floats. A
            // missing key becomes NaN, which equals no expected value, so an unwritten key cannot
            // pass as the 0 that vsync and screen expect.
            Assert.Equal(stored, prefs.HasKey(key) ? (key is SavedProgress.Fullscreen or SavedProgress.VSync or SavedProgress.ShadowQuality or SavedProgress.ScreenEffects ? prefs.GetInt(key) : prefs.GetFloat(key)) : float.NaN, 4);
            Assert.Equal(stored, applied(f.Host.World), 4);
        }
        using var again = new MenuFixture(prefs: prefs);
        Assert.Equal(stored, applied(again.Host.World), 4);
    }

    /// <summary>
    /// Key, stored value, then the value in use: 7 is cut to 1 and -3 raised to 0. NaN compares
    /// false with both limits, so a simple clamp would let it through, and it has to become 1.
    /// </summary>
    public static TheoryData<string, float, float> Bounds => new()
    {
        { SavedProgress.MusicVolume, 7f, 1f },
        { SavedProgress.EffectsVolume, -3f, 0f },
        { SavedProgress.UiScale, 0f, PlayerPreferences.MinUiScale },
        { SavedProgress.UiScale, float.NaN, 1f },
        { SavedProgress.RenderScale, 0.01f, PlayerSettings.MinRenderScale },
        { SavedProgress.RenderScale, 4f, 1f },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Out_of_range_stored_values_are_applied_within_range(string key, float stored, float expected)
    {
        var prefs = new MemoryKeyValueStore();
        // Written straight to the store, since the panel's own volume steps stop at the ends and
        // could not produce such values.
        prefs.SetFloat(key, stored);
        using var f = new MenuFixture(prefs: prefs);
        var w = f.Host.World;
        float applied = key switch
        {
            SavedProgress.UiScale => w.Ui.scale,
            SavedProgress.RenderScale => w.Services.Get<PlayerSettings>().renderScale,
            SavedProgress.MusicVolume => f.Audio.musicVolume,
            _ => f.Audio.effectsVolume,
        };
        Assert.Equal(expected, applied);
    }

    [Fact]
    public void The_volume_steps_stop_at_the_ends_and_the_slider_follows()
    {
        using var f = new MenuFixture();
        f.Manager.OpenPanel("Settings");
        f.Tick();
        // Twelve steps are more than the range needs in either direction, so landing on exactly 1
        // and 0 shows that the end is held.
        for (int i = 0; i < 12; i++) f.Ui.MusicVolumeUp();
        Assert.Equal(1f, f.Audio.musicVolume);
        Assert.Equal(1f, f.Ui.musicSlider!.value);
        for (int i = 0; i < 12; i++) f.Ui.MusicVolumeDown();
        Assert.Equal(0f, f.Audio.musicVolume);

        f.Ui.musicSlider.value = 0.35f; // a drag
        // After one frame the dragged value has gone to the store and to the audio service,
        // without a volume button.
        f.Tick();
        Assert.Equal(0.35f, f.Prefs.GetFloat(SavedProgress.MusicVolume), 2);
        Assert.Equal(0.35f, f.Audio.musicVolume, 2);
    }
}
