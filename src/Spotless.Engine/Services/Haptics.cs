namespace Spotless.Engine;

public enum HapticPulse { Light, Medium, Heavy }

/// <summary>Short impact pulses; only the three strengths are part of the contract.</summary>
public interface IHaptics
{
    /// <summary>Fires one pulse and returns at once.</summary>
    void Pulse(HapticPulse strength);
}

/// <summary>
/// The desktop's haptics: a pulse goes to <see cref="Rumble"/> when the window layer has attached a
/// gamepad, and nowhere otherwise (keyboard and mouse have nothing to shake).
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    public Action<HapticPulse>? Rumble { get; set; }
    public void Pulse(HapticPulse strength) => Rumble?.Invoke(strength);
}

/// <summary>Test fake: remembers every pulse in order.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<HapticPulse> Pulses { get; } = new();
    public void Pulse(HapticPulse strength) => Pulses.Add(strength);
}
