/*
 * Checks how GameManager stores the upgrade levels and tells the rest of the game about them. The
 * four value properties read and write the key-value store and drop writes below 1, while the
 * Update methods write first and then announce the level through an event or, for the hose, push
 * it to the machine. Setup gives a started manager on an empty store. The last test covers
 * VibrationManager, which turns its feedback calls into haptic pulses.
 */
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Flow;
using Spotless.Game.Tests.Cleaning;

namespace Spotless.Game.Tests.Flow;

public class GameManagerTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The tick lets the manager start before a test
    /// reads it.
    /// </summary>
    private static (GameHost Host, MemoryKeyValueStore Prefs, GameManager Game) Setup()
    {
        var prefs = new MemoryKeyValueStore();
        var host = new GameHost(stores: new StoreSet(prefs, new MemorySaveFileStore()));
        var game = SceneObject.Create("Game").AddComponent<GameManager>();
        host.Tick(0.016f);
        return (host, prefs, game);
    }

    [Fact]
    public void A_fresh_store_reads_hose_and_power_1_speed_and_capacity_0_and_creates_no_key()
    {
        var (host, prefs, game) = Setup();
        using var _ = host;
        Assert.Equal((1, 1, 0, 0), (game.HoseValue, game.PowerValue, game.SpeedValue, game.CapacityValue));
        // The levels above are fallbacks supplied on reading; merely asking for them must not
        // write them.
        Assert.Empty(prefs.Values);
        Assert.True(game.IsGameStarted);
        Assert.False(game.IsGameOver);
    }

    [Theory]
    [InlineData("HoseValue")]
    [InlineData("PowerValue")]
    [InlineData("SpeedValue")]
    [InlineData("CapacityValue")]
    public void Writes_below_1_are_dropped_and_others_are_stored_under_the_exact_key(string key)
    {
        var (host, prefs, game) = Setup();
        using var _ = host;
        // Each write goes through the property, as the limit is applied there and not in the
        // store. The last arm serves CapacityValue.
        Action<int> write = key switch
        {
            "HoseValue" => v => game.HoseValue = v,
            "PowerValue" => v => game.PowerValue = v,
            "SpeedValue" => v => game.SpeedValue = v,
            _ => v => game.CapacityValue = v,
        };
        write(0);
        write(-3);
        Assert.False(prefs.HasKey(key));
        write(4);
        Assert.Equal(4, prefs.GetInt(key));
        // Repeated now that a level is stored: a refused write must keep the 4, neither clearing
        // the key nor putting the fallback back.
        write(0);
        Assert.Equal(4, prefs.GetInt(key));
    }

    [Fact]
    public void Capacity_update_announces_the_stored_value_so_a_refused_write_repeats_the_old_level()
    {
        var (host, prefs, game) = Setup();
        using var _ = host;
        var heard = new List<(int, bool)>();
        game.onCapacityEvent.AddListener((l, f) => heard.Add((l, f)));
        game.UpdateCapacity(3);
        // The 0 is refused, and the notice reads the level back from the property, so listeners
        // hear 3 a second time.
        game.UpdateCapacity(0);
        Assert.Equal([(3, true), (3, true)], heard);
        Assert.Equal(3, prefs.GetInt("CapacityValue"));
    }

    [Fact]
    public void Speed_and_power_updates_announce_the_argument_in_subscription_order()
    {
        var (host, _, game) = Setup();
        using var __ = host;
        var heard = new List<string>();
        game.onSpeedEvent.AddListener((l, f) => heard.Add($"a speed {l} {f}"));
        game.onSpeedEvent.AddListener((l, f) => heard.Add($"b speed {l} {f}"));
        game.onPowerEvent.AddListener((l, f) => heard.Add($"power {l} {f}"));
        game.UpdateSpeedValue(2);
        game.UpdatePowerValue(0); // refused write, still announced with the argument
        Assert.Equal(["a speed 2 True", "b speed 2 True", "power 0 True"], heard);
        // Listeners were told 0, yet the property still reads its fallback of 1, because nothing
        // was stored.
        Assert.Equal(1, game.PowerValue);
    }

    [Fact]
    public void Hose_update_goes_straight_to_the_machine_and_raises_no_notice()
    {
        var prefs = new MemoryKeyValueStore();
        using var host = new GameHost(stores: new StoreSet(prefs, new MemorySaveFileStore()));
        // Built before the manager, so it is there when the hose level is pushed; this is why the
        // test does not use Setup.
        var machine = MachineFixture.Machine(states: 3);
        var game = SceneObject.Create("Game").AddComponent<GameManager>();
        host.Tick(0.016f);
        int notices = 0;
        game.onCapacityEvent.AddListener((_, _) => notices++);
        game.onSpeedEvent.AddListener((_, _) => notices++);
        game.onPowerEvent.AddListener((_, _) => notices++);

        game.UpdateHoseValue(2);
        Assert.Equal(2, machine.SelectedMachineState!.level);
        game.UpdateHoseValue(0); // not stored, still pushed (and clamped by the machine)
        Assert.Equal(1, machine.SelectedMachineState!.level);
        // Store and machine now differ: the refused 0 left 2 stored, while the machine was clamped
        // to level 1.
        Assert.Equal(2, prefs.GetInt("HoseValue"));
        Assert.Equal(0, notices);
    }

    [Fact]
    public void Haptic_pulses_go_to_the_engine_service_by_strength()
    {
        using var host = new GameHost();
        var haptics = new RecordingHaptics();
        host.World.Services.Set<IHaptics>(haptics);
        var v = SceneObject.Create("Vibration").AddComponent<VibrationManager>();
        // Instance is usable as soon as the component has been added, with no tick in between. The
        // first call goes through it and the other two through v, and all three reach the same
        // recorder.
        VibrationManager.Instance!.Vibrate_GoodJobFeedback();
        v.Vibrate_WrongToolFeedback();
        v.Vibrate_FailFeedback();
        Assert.Equal([HapticPulse.Light, HapticPulse.Medium, HapticPulse.Heavy], haptics.Pulses);
    }
}
