using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Replays;

/// <summary>
/// The input one frame consumed, as the host's snapshot holds it (after the platform's keys, the stick, a
/// driver's override and its button presses were all applied), with the frame time the frame ran with.
/// Feeding it back as raw input reproduces the same snapshot bit for bit.
/// </summary>
public struct InputFrame
{
    public float deltaTime;
    public bool pointerHeld;
    public Vector2 pointer;
    public uint keys;
    public Vector2 move;
    public Vector2 screen;
    /// <summary>Buttons a driver pressed this frame, each as "object path|n" (the n-th live button with that path); null for none.</summary>
    public string[]? presses;

    /// <summary>The snapshot <paramref name="input"/> holds now.</summary>
    public static InputFrame Capture(GameWorld world, float deltaTime)
    {
        var input = world.Input;
        var f = new InputFrame
        {
            deltaTime = deltaTime,
            pointerHeld = input.pointerHeld,
            pointer = input.pointerPosition,
            keys = input.keyBits,
            move = input.moveAxes,
            screen = input.screenSize,
        };
        var pressed = input.pressedButtons;
        if (pressed.Count > 0)
        {
            var list = new List<string>(pressed.Count);
            foreach (var b in pressed)
                if (b.Alive()) list.Add(ButtonKey(world, b));
            if (list.Count > 0) f.presses = list.ToArray();
        }
        return f;
    }

    /// <summary>Writes this frame as the platform's raw input of <paramref name="world"/>, for the next snapshot to take.</summary>
    public readonly void Feed(GameWorld world)
    {
        var input = world.Input;
        input.moveOverride = null;
        input.screenSize = screen;
        input.SetPointer(pointerHeld, pointer);
        input.SetKeyBits(keys);
        input.SetMoveAxes(move);
        if (presses is null) return;
        foreach (var key in presses)
            if (FindButton(world, key) is { } b) input.Press(b);
    }

    private static string ButtonKey(GameWorld world, Button button)
    {
        string path = button.sceneObject.path;
        int n = 0;
        foreach (var o in world.LiveObjects())
        {
            if (ReferenceEquals(o, button.sceneObject)) break;
            if (o.GetComponent<Button>().Alive() && o.path == path) n++;
        }
        return $"{path}|{n}";
    }

    private static Button? FindButton(GameWorld world, string key)
    {
        int bar = key.LastIndexOf('|');
        string path = key[..bar];
        int n = int.Parse(key[(bar + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var o in world.LiveObjects())
        {
            if (o.GetComponent<Button>() is not { } b || !b.Alive() || o.path != path) continue;
            if (n-- == 0) return b;
        }
        return null;
    }
}
