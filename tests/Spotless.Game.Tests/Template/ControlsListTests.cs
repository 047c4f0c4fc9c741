/*
 * Drives the key settings through the HUD stage as a player would: Open goes from the pause menu
 * to the controls panel, Press clicks a button by its path, and Key taps a key for the list to
 * hear. A rebind is then checked in the live bindings, in the label on the button and in the
 * store. The 0.6 s waits let panel animations end before the next step.
 */
using Spotless.Engine;
using Spotless.Game.Hud;
using Spotless.Game.Template;
using Spotless.Game.Tests.Prefabs;

namespace Spotless.Game.Tests.Template;

/// <summary>The settings' list of keys, through the HUD's menus: rebinding, cancelling, defaults, kept in the store.</summary>
public class ControlsListTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for the next, so a later tap is a fresh press.
    /// The method shares its name with the key type, which is why callers write Engine.Key.K.
    /// </summary>
    private static void Key(HudStage stage, Key k)
    {
        var input = stage.Host.World.Input;
        input.SetKey(k, true);
        stage.Host.Tick(HudStage.Frame);
        input.SetKey(k, false);
        stage.Host.Tick(HudStage.Frame);
    }

    private static ControlsList Open(HudStage stage)
    {
        var pause = Objects.FindFirst<PauseMenu>()!;
        pause.OpenSettings();
        stage.Host.RunFor(0.6f);
        stage.Press("Menus/Settings Panel/Card/Controls Button");
        stage.Host.RunFor(0.6f);
        Assert.True(UIMANAGER.Instance!.IsOpen("Controls"));
        return Objects.FindFirst<ControlsList>()!;
    }

    [Fact]
    public void A_pressed_key_button_takes_the_next_key_and_the_store_keeps_it_and_esc_cancels()
    {
        using var stage = new HudStage();
        var list = Open(stage);
        var bindings = stage.Host.World.Input.bindings;
        Assert.Equal(KeyBindings.All.Count, list.transform.Find("Card/Left")!.childCount + list.transform.Find("Card/Right")!.childCount);

        stage.Press("Menus/Controls Panel/Card/Left/MoveDown/Second");
        Assert.True(list.isListening);
        Assert.Equal("PRESS", stage.Find<Text>("Menus/Controls Panel/Card/Left/MoveDown/Second/Key").text);
        Key(stage, Engine.Key.K);
        Assert.False(list.isListening);
        Assert.Equal(Engine.Key.K, bindings[InputAction.MoveDown].second);
        Assert.Equal("K", stage.Find<Text>("Menus/Controls Panel/Card/Left/MoveDown/Second/Key").text);
        // An action's second key is stored as its enum number under the prefix, the action's name
        // and ".2".
        Assert.Equal((int)Engine.Key.K, stage.Prefs.GetInt(KeyBindings.StorePrefix + nameof(InputAction.MoveDown) + ".2"));
        Assert.Equal(bindings[InputAction.MoveDown], KeyBindings.Load(stage.Prefs)[InputAction.MoveDown]);

        stage.Press("Menus/Controls Panel/Card/Left/MoveUp/First");
        Key(stage, Engine.Key.Escape);
        Assert.False(list.isListening);
        // MoveUp was not rebound earlier, so its default is the value a cancelled listen has to
        // leave.
        Assert.Equal(KeyBindings.Default(InputAction.MoveUp), bindings[InputAction.MoveUp]);

        stage.Press("Menus/Controls Panel/Card/Defaults Button");
        Assert.Equal(KeyBindings.Default(InputAction.MoveDown), bindings[InputAction.MoveDown]);
        // The defaults must reach the store too, or the K saved above would return with the next
        // load.
        Assert.Equal((int)KeyBindings.Default(InputAction.MoveDown).second, stage.Prefs.GetInt(KeyBindings.StorePrefix + nameof(InputAction.MoveDown) + ".2"));
    }

    [Fact]
    public void Back_from_the_keys_returns_to_the_settings()
    {
        using var stage = new HudStage();
        Open(stage);
        stage.Press("Menus/Controls Panel/Card/Back Button");
        stage.Host.RunFor(0.6f);
        Assert.True(UIMANAGER.Instance!.IsOpen("Settings"));
        Assert.False(UIMANAGER.Instance.IsOpen("Controls"));
    }
}
