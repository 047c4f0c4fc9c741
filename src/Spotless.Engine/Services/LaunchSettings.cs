namespace Spotless.Engine;

/// <summary>
/// How the game was started, as the platform reports it (the desktop fills it from its command line and
/// registers it as a service). Game code reads it, for example to hand the joystick to the autopilot.
/// </summary>
public sealed class LaunchSettings
{
    /// <summary>The game's autopilot plays instead of the player.</summary>
    public bool autopilot { get; init; }
    /// <summary>Every frame advances exactly 1/60 s of game time.</summary>
    public bool fixedStep { get; init; }
    /// <summary>The level asked for on the command line, or null.</summary>
    public int? level { get; init; }
}
