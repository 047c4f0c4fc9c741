/*
 * Checks how KeyBindings holds a pair of keys for an action, changes them with Set, and moves them
 * through a key-value store with Save and Load. The first key is stored under "KeyBinding." plus
 * the action's name, and the second under the same name with ".2" added. Load must always leave an
 * action usable, so unusable entries give way to defaults and are reported in the log.
 */
using Spotless.Engine;
using Spotless.Engine.Tests.Storage;

namespace Spotless.Engine.Tests.Input;

public class KeyBindingsTests
{
    [Fact]
    public void A_fresh_store_gives_the_default_keys()
    {
        var b = KeyBindings.Load(new MemoryKeyValueStore());
        Assert.Equal((Key.W, Key.Up), b[InputAction.MoveUp]);
        Assert.Equal((Key.Escape, Key.None), b[InputAction.Pause]);
        Assert.Equal((Key.F11, Key.None), b[InputAction.Fullscreen]);
        Assert.Equal((Key.F12, Key.None), b[InputAction.Screenshot]);
    }

    [Fact]
    public void Rebound_keys_survive_saving_and_reopening_the_file()
    {
        using var dir = new TempStoreFolder();
        var prefs = dir.OpenPrefs();
        var b = KeyBindings.Load(prefs);
        b.Set(InputAction.Pause, 0, Key.P);
        b.Set(InputAction.MoveUp, 1, Key.I);
        b.Save(prefs);
        // Save writes to prefs, and Flush has to follow before the folder's prefs are opened again
        // and read back.
        prefs.Flush();

        var again = KeyBindings.Load(dir.OpenPrefs(), dir.Log);
        Assert.Equal((Key.P, Key.None), again[InputAction.Pause]);
        Assert.Equal((Key.W, Key.I), again[InputAction.MoveUp]);
        Assert.Equal((Key.Escape, Key.None), again[InputAction.Back]);
        Assert.Empty(dir.Log.Recent);
    }

    [Fact]
    public void A_key_taken_by_another_action_leaves_its_old_one()
    {
        var b = new KeyBindings();
        // W was the first key of MoveUp. Taking it moves Up from the second slot to the first and
        // leaves None behind, so no gap stays in front.
        b.Set(InputAction.Fullscreen, 0, Key.W);
        Assert.Equal((Key.Up, Key.None), b[InputAction.MoveUp]);
        // Closing a panel and pausing may share a key.
        b.Set(InputAction.Back, 0, Key.Escape);
        Assert.Equal((Key.Escape, Key.None), b[InputAction.Pause]);
    }

    // Bad entries: each falls back to its action's defaults, with a warning naming the entry.
    public static TheoryData<string, string, object, string> BadEntries() => new()
    {
        { "an unknown key number", "KeyBinding.MoveUp", 9999, "KeyBinding.MoveUp" },
        { "a negative number", "KeyBinding.MoveUp.2", -3, "KeyBinding.MoveUp.2" },
        { "a float where a key belongs", "KeyBinding.MoveUp", 1.5f, "KeyBinding.MoveUp" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void Bad_entries_fall_back_to_the_defaults_and_say_which(string name, string key, object value, string named)
    {
        var store = new MemoryKeyValueStore();
        // The type of the boxed value picks the setter, so 1.5f is really stored as a float under
        // a name that Load reads as a key number.
        if (value is int i) store.SetInt(key, i); else store.SetFloat(key, (float)value);
        store.SetInt("KeyBinding.Pause", (int)Key.P); // a good entry next to it is kept
        var log = new DebugLog();
        var b = KeyBindings.Load(store, log);
        // The whole pair is compared, so a bad second entry must also bring back Up and leave W in
        // place.
        Assert.True((Key.W, Key.Up) == b[InputAction.MoveUp], name);
        Assert.Equal(Key.P, b[InputAction.Pause].first);
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains($"'{named}'"));
    }

    [Fact]
    public void An_action_left_with_no_key_gets_its_defaults_back()
    {
        var store = new MemoryKeyValueStore();
        // Zero reads as no key. That is valid in one slot, as the default second key of Pause
        // shows, but with both slots empty the action could not be triggered, so the defaults
        // return.
        store.SetInt("KeyBinding.Pause", 0);
        store.SetInt("KeyBinding.Pause.2", 0);
        var log = new DebugLog();
        Assert.Equal((Key.Escape, Key.None), KeyBindings.Load(store, log)[InputAction.Pause]);
        Assert.Contains(log.Recent, l => l.Text.Contains("'Pause' has no key"));
    }
}
