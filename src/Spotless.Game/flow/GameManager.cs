using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Framework;

namespace Spotless.Game.Flow;

/// <summary>
/// The level's game state: the four upgrade values everything else reacts to, stored in the key-value store
/// on every write and read from it on every access, and the change notices of three of them. The upgrade
/// shop is the only writer.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public MachineActor? machineActor;
    private bool _isGameStarted;
    private bool _isGameOver;

    /// <summary>Raised with (stored capacity level, true) after a capacity purchase.</summary>
    public readonly CallbackList<int, bool> onCapacityEvent = new();
    /// <summary>Raised with (level, true) after a speed purchase.</summary>
    public readonly CallbackList<int, bool> onSpeedEvent = new();
    /// <summary>Raised with (level, true) after a power purchase.</summary>
    public readonly CallbackList<int, bool> onPowerEvent = new();

    public bool IsGameStarted => _isGameStarted;
    public bool IsGameOver => _isGameOver;

    // Reads never create the key; writes below 1 are dropped.
    public int HoseValue
    {
        get => SavedProgress.ReadInt(SavedProgress.HoseValue, 1);
        set => SavedProgress.WriteIntAtLeast(SavedProgress.HoseValue, value, 1);
    }

    public int PowerValue
    {
        get => SavedProgress.ReadInt(SavedProgress.PowerValue, 1);
        set => SavedProgress.WriteIntAtLeast(SavedProgress.PowerValue, value, 1);
    }

    public int SpeedValue
    {
        get => SavedProgress.ReadInt(SavedProgress.SpeedValue, 0);
        set => SavedProgress.WriteIntAtLeast(SavedProgress.SpeedValue, value, 1);
    }

    public int CapacityValue
    {
        get => SavedProgress.ReadInt(SavedProgress.CapacityValue, 0);
        set => SavedProgress.WriteIntAtLeast(SavedProgress.CapacityValue, value, 1);
    }

    protected override void Start()
    {
        machineActor = Objects.FindFirst<MachineActor>();
        _isGameStarted = true;
        _isGameOver = false;
    }

    public void StartGame()
    {
        _isGameStarted = true;
        _isGameOver = false;
    }

    /// <summary>The machine level goes straight to the machine; there is no notice for it.</summary>
    public void UpdateHoseValue(int level)
    {
        HoseValue = level;
        if (machineActor.Alive()) machineActor.SetUpgradeLevel(level, false);
    }

    public void UpdatePowerValue(int level)
    {
        PowerValue = level;
        onPowerEvent.Invoke(level, true);
    }

    public void UpdateSpeedValue(int level)
    {
        SpeedValue = level;
        onSpeedEvent.Invoke(level, true);
    }

    /// <summary>Announces the stored value, not the argument, so a refused write announces the old level.</summary>
    public void UpdateCapacity(int level)
    {
        CapacityValue = level;
        onCapacityEvent.Invoke(CapacityValue, true);
    }
}
