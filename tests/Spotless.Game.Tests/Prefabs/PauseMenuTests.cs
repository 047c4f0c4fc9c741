/*
 * Drives the pause and settings panels of the HUD dev scene by key, pad and pointer, and checks
 * the clock, the open panel and the stored sound key after each move. A test builds its own
 * HudStage, feeds input through it, runs frames so the game can react, and then reads PauseMenu
 * for the paused state, UIMANAGER for the open panel and World.Time for the clock scale. Input
 * counts only once a frame has run, so a key change is followed by a tick. Panel changes are given
 * 0.6 s before the next check or press.
 */
using Spotless.Engine;
using Spotless.Game.Hud;
using Spotless.Game.Template;

namespace Spotless.Game.Tests.Prefabs;

/// <summary>Esc pauses the street: the clock stops, the panel shows, and its buttons resume or restart.</summary>
public class PauseMenuTests
{
    /// <summary>
    /// Holds Escape down for one frame and up for the next, so two calls in a row arrive as two
    /// separate presses. The call advances the stage by two frames.
    /// </summary>
    private static void Esc(HudStage stage)
    {
        var input = stage.Host.World.Input;
        input.SetKey(Key.Escape, true);
        stage.Host.Tick(HudStage.Frame);
        input.SetKey(Key.Escape, false);
        stage.Host.Tick(HudStage.Frame);
    }

    [Fact]
    public void Escape_stops_the_clock_until_escape_again_or_the_resume_button()
    {
        using var stage = new HudStage();
        var pause = Objects.FindFirst<PauseMenu>()!;
        var time = stage.Host.World.Time;

        Esc(stage);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, time.timeScale);
        // Taken after the pause has taken effect; ten frames of a running clock would add about
        // 0.17 s, so an equal value shows that it stands still.
        double frozen = time.frameTimeAsDouble;
        stage.Host.Tick(10, HudStage.Frame);
        Assert.Equal(frozen, time.frameTimeAsDouble);

        stage.Press("Menus/Pause Panel/Card/Resume Button");
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, time.timeScale);

        // The first press pauses and the second resumes, so the pair must end with the clock
        // running again.
        Esc(stage);
        Esc(stage);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, time.timeScale);
    }

    [Fact]
    public void Restart_reloads_the_street_running()
    {
        using var stage = new HudStage();
        // Holds on to the menu of the first scene load, so that the end of the test can tell a
        // real reload from a menu that was merely closed.
        var before = Objects.FindFirst<PauseMenu>()!;
        Esc(stage);
        stage.Press("Menus/Pause Panel/Card/Restart Button");
        // Runs one more frame before the lookup, so that the search finds the menu of the reloaded
        // scene.
        stage.Host.Tick(HudStage.Frame);
        var after = Objects.FindFirst<PauseMenu>();
        Assert.False(before.Alive());
        Assert.True(after.Alive());
        Assert.False(after!.IsPaused);
        Assert.Equal(1f, stage.Host.World.Time.timeScale);
    }

    [Fact]
    public void The_pause_panel_leads_to_the_settings_and_back_and_the_sound_toggle_writes_its_key()
    {
        using var stage = new HudStage();
        var menus = Objects.FindFirst<UIMANAGER>()!;
        var pause = Objects.FindFirst<PauseMenu>()!;
        Esc(stage);
        // The clock scale is 0 here, yet the panel and its blur must still move on, so this wait
        // also covers menus that run while the game stands still.
        stage.Host.RunFor(0.6f);
        Assert.True(menus.IsOpen("Pause"));

        stage.Press("Menus/Pause Panel/Card/Settings Button");
        stage.Host.RunFor(0.6f);
        Assert.True(menus.IsOpen("Settings"));
        Assert.False(menus.IsOpen("Pause"));
        Assert.True(menus.blurImage!.sceneObject.activeInHierarchy);
        Assert.Equal(5f, menus.blurImage.blurSize);

        stage.Press("Menus/Settings Panel/Card/Sound/Toggle");
        // The fallback of -1 tells a key that was never written from one written as 0, which is
        // the value for sound off.
        Assert.Equal(0, stage.Prefs.GetInt("SoundKey", -1));
        Assert.True(stage.Find<Image>("Menus/Settings Panel/Card/Sound/Toggle/Off").enabled);
        Assert.True(stage.Host.World.Services.Get<AudioService>().muted);

        Esc(stage); // back, as the Back button does
        stage.Host.RunFor(0.6f);
        Assert.True(menus.IsOpen("Pause"));
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, stage.Host.World.Time.timeScale);

        stage.Press("Menus/Pause Panel/Card/Quit Button");
        Assert.True(stage.Host.World.QuitRequested);
    }

    /// <summary>
    /// Unlike the route through the pause panel, nothing lies beneath the settings here, so Back
    /// must close the last panel and start the clock rather than show Pause.
    /// </summary>
    [Fact]
    public void The_gear_button_opens_the_settings_over_a_stopped_clock_and_back_resumes_play()
    {
        using var stage = new HudStage();
        var menus = Objects.FindFirst<UIMANAGER>()!;
        stage.Press("Header/Settings Button/Face");
        stage.Host.RunFor(0.6f);
        Assert.True(menus.IsOpen("Settings"));
        Assert.Equal(0f, stage.Host.World.Time.timeScale);
        stage.Press("Menus/Settings Panel/Card/Back Button");
        stage.Host.RunFor(0.6f);
        Assert.False(menus.IsOpen("Settings"));
        Assert.False(menus.IsOpen("Pause"));
        Assert.Equal(1f, stage.Host.World.Time.timeScale);
        Assert.False(menus.blurImage!.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void The_menus_read_the_one_settings_asset_with_the_default_keys_blur_and_speed()
    {
        using var stage = new HudStage();
        var settings = Objects.FindFirst<UIMANAGER>()!.uiSettings!;
        // Comparing tuples checks the five values in one assertion, and a failure prints them
        // together.
        Assert.Equal(("SoundKey", "VibrationKey", 5f, 0.5f, true), (settings.soundKey, settings.vibrationKey, settings.maxBlurValue, settings.blurSpeed, settings.showUi));
    }

    [Fact]
    public void Pad_start_pauses_B_resumes_and_Esc_on_an_open_panel_closes_only_that_panel()
    {
        using var stage = new HudStage();
        var pause = Objects.FindFirst<PauseMenu>()!;
        var input = stage.Host.World.Input;
        // Down for one frame and up for the next, as Esc does for the key, so that each call is a
        // fresh press.
        void Pad(PadButton b) { input.SetPadButton(b, true); stage.Host.Tick(HudStage.Frame); input.SetPadButton(b, false); stage.Host.Tick(HudStage.Frame); }

        Pad(PadButton.Start);
        Assert.True(pause.IsPaused);
        Assert.Equal(AppVersion.Title, stage.Find<Text>("Menus/Pause Panel/Card/Version").text);
        Pad(PadButton.East);                    // B: the pause panel's back button resumes
        Assert.False(pause.IsPaused);

        var upgrade = stage.Hud.pnl_Upgrade!;
        // Opens the panel directly instead of walking the player to the upgrade pad; the tick
        // after it lets the game see the open panel before Escape arrives.
        upgrade.SetActive(true);
        stage.Host.Tick(HudStage.Frame);
        Esc(stage);
        Assert.False(upgrade.activeSelf);       // the panel took the Esc
        Assert.False(pause.IsPaused);           // and the game did not pause behind it
        Esc(stage);
        Assert.True(pause.IsPaused);
    }

    /// <summary>
    /// Presses any key for one frame and releases it for one, so that repeated taps of the same key
    /// move the focus step by step.
    /// </summary>
    private static void Tap(HudStage stage, Key k)
    {
        var input = stage.Host.World.Input;
        input.SetKey(k, true);
        stage.Host.Tick(HudStage.Frame);
        input.SetKey(k, false);
        stage.Host.Tick(HudStage.Frame);
    }

    [Fact]
    public void The_keyboard_reaches_the_settings_and_the_sound_toggle_from_the_pause_panel()
    {
        using var stage = new HudStage();
        var ui = stage.Host.World.Ui;
        var menus = Objects.FindFirst<UIMANAGER>()!;
        Esc(stage);
        stage.Host.RunFor(0.6f);
        Tap(stage, Key.Down); // the first press shows the focus on the first button
        Assert.Equal("Resume Button", ui.focusedButton?.name);
        Tap(stage, Key.Down);
        Assert.Equal("Settings Button", ui.focusedButton?.name);
        Tap(stage, Key.Enter);
        stage.Host.RunFor(0.6f);
        Assert.True(menus.IsOpen("Settings"));

        // Tab walks the focus over every button of the settings card.
        var all = stage.Find<UiRect>("Menus/Settings Panel").GetComponentsInChildren<Button>().Select(b => b.sceneObject.path).ToHashSet();
        // Collects paths in a set, so a button reached twice counts once. Tapping twice per
        // button, say 10 taps for 5 buttons, leaves room for a first tap that only shows the focus
        // and for a walk that starts mid-card.
        var reached = new HashSet<string>();
        for (int i = 0; i < all.Count * 2; i++)
        {
            Tap(stage, Key.Tab);
            if (ui.focusedButton is { } b) reached.Add(b.sceneObject.path);
        }
        // Both sets are sorted because their own order means nothing. A button that Tab misses
        // fails the test, and so does focus that strays to a button outside the card.
        Assert.Equal(all.Order(), reached.Order());

        // The arrows move it too: up from wherever it is reaches the top row's sound toggle.
        for (int i = 0; i < 6; i++) Tap(stage, Key.Left);
        // Stops as soon as the toggle has the focus, or after 8 taps. With nothing focused the
        // null-conditional gives null, which also differs from true, so the tapping goes on.
        for (int i = 0; i < 8 && ui.focusedButton?.sceneObject.path.EndsWith("Sound/Toggle") != true; i++) Tap(stage, Key.Up);
        Assert.EndsWith("Sound/Toggle", ui.focusedButton!.sceneObject.path);
        Tap(stage, Key.Enter);
        Assert.Equal(0, stage.Prefs.GetInt("SoundKey", -1));
        Esc(stage);
        stage.Host.RunFor(0.6f);
        Assert.True(menus.IsOpen("Pause"));
    }
}
