using Spotless.Engine;

namespace Spotless.Game.Replays;

/// <summary>
/// The input one frame consumed, as the host's snapshot holds it (after the platform's keys, the stick, the
/// key bindings, a driver's override and its button presses were all applied), with the frame time the
/// frame ran with. Feeding it back as the next snapshot reproduces the frame's input bit for bit.
/// </summary>
public struct InputFrame
{
    public float deltaTime;
    public InputSnapshot input;
    /// <summary>Buttons a driver pressed this frame, each as "object path|n" (the n-th live button with that path); null for none.</summary>
    public string[]? presses;

    /// <summary>The snapshot the input of <paramref name="world"/> holds now.</summary>
    public static InputFrame Capture(GameWorld world, float deltaTime)
    {
        var f = new InputFrame { deltaTime = deltaTime, input = world.Input.Capture() };
        var pressed = world.Input.pressedButtons;
        if (pressed.Count > 0)
        {
            var list = new List<string>(pressed.Count);
            foreach (var b in pressed)
                if (b.Alive()) list.Add(ButtonKey(world, b));
            if (list.Count > 0) f.presses = list.ToArray();
        }
        return f;
    }

    /// <summary>Makes this frame the next snapshot of <paramref name="world"/>, with its presses.</summary>
    public readonly void Feed(GameWorld world)
    {
        world.Input.Replay(input);
        if (presses is null) return;
        foreach (var key in presses)
            if (FindButton(world, key) is { } b) world.Input.Press(b);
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
