using Spotless.Engine;

namespace Spotless.Game.Replays;

/// <summary>
/// The input one frame consumed, as the host's snapshot holds it (after the platform's keys, the stick, the
/// key bindings, a driver's override and its taps were all applied), with the frame time the
/// frame ran with. Feeding it back as the next snapshot reproduces the frame's input bit for bit.
/// </summary>
public struct InputFrame
{
    public float deltaTime;
    public InputSnapshot input;

    /// <summary>The snapshot the input of <paramref name="world"/> holds now.</summary>
    public static InputFrame Capture(GameWorld world, float deltaTime) => new() { deltaTime = deltaTime, input = world.Input.Capture() };

    /// <summary>Makes this frame the next snapshot of <paramref name="world"/>.</summary>
    public readonly void Feed(GameWorld world) => world.Input.Replay(input);
}
