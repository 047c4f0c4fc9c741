using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Flow;

/// <summary>
/// The one entry point for haptic feedback. Each operation fires one pulse of the engine's haptics service
/// and returns at once; while the player has vibration off (the settings panel) the haptics facade drops them.
/// </summary>
public sealed class VibrationManager : Singleton<VibrationManager>
{
    /// <summary>Light pulse: cleaning bursts, upgrade-zone and store steps, coins, store purchases.</summary>
    public void Vibrate_GoodJobFeedback() => Haptics.Light();

    /// <summary>Medium pulse: the warning marker switched on at once.</summary>
    public void Vibrate_WrongToolFeedback() => Haptics.Medium();

    /// <summary>Heavy pulse.</summary>
    public void Vibrate_FailFeedback() => Haptics.Heavy();
}
