using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Input;

/// <summary>
/// A captured snapshot, replayed into another world's input, gives that world's frame the same input: every key
/// (including those past the first 64), pad buttons, bound actions with their down edges, the pointer, the
/// stick and the screen size.
/// </summary>
public class InputReplayTests
{
    // What the platform reports before each frame of the original run.
    private static readonly Action<InputState>[] Frames =
    [
        i => { i.SetKey(Key.W, true); i.SetKey(Key.Grave, true); i.SetPointer(true, new Vector2(300.5f, 200.25f)); },
        i => { i.SetKey(Key.Grave, false); i.SetKey(Key.F9, true); i.SetPadButton(PadButton.South, true); i.SetGamepadConnected(true); },
        i => { i.SetKey(Key.W, false); i.SetMoveAxes(new Vector2(0.3f, -0.7f)); i.SetPointer(false, new Vector2(310f, 190f)); i.screenSize = new Vector2(1920, 1080); },
        i => { i.SetPadButton(PadButton.South, false); i.SetKey(Key.Escape, true); },
        _ => { },
    ];

    private static string Seen(InputState i)
    {
        var keys = string.Join(",", Enum.GetValues<Key>().Where(i.GetKey).Select(k => i.GetKeyDown(k) ? k + "!" : k.ToString()));
        var pad = string.Join(",", Enum.GetValues<PadButton>().Where(i.GetPadButton).Select(b => i.GetPadButtonDown(b) ? b + "!" : b.ToString()));
        var actions = string.Join(",", Enum.GetValues<InputAction>().Where(i.GetAction).Select(a => i.GetActionDown(a) ? a + "!" : a.ToString()));
        return $"keys {keys} pad {pad} actions {actions} pointer {i.pointerHeld}/{i.pointerDown}/{i.pointerUp} at {i.pointerPosition} " +
            $"move {i.moveAxes} screen {i.screenSize} pad connected {i.gamepadConnected}";
    }

    [Fact]
    public void A_replayed_snapshot_reads_exactly_as_the_captured_one_did()
    {
        using var original = new GameHost();
        using var replay = new GameHost();
        var captured = new List<InputSnapshot>();
        var expected = new List<string>();
        original.AfterInput = (w, _) => { captured.Add(w.Input.Capture()); expected.Add(Seen(w.Input)); };
        foreach (var report in Frames)
        {
            report(original.World.Input);
            original.Tick(1f / 60f);
        }

        var seen = new List<string>();
        replay.AfterInput = (w, _) => seen.Add(Seen(w.Input));
        int frame = 0;
        replay.BeforeInput = (w, _) => w.Input.Replay(captured[frame++]);
        for (int n = 0; n < Frames.Length; n++) replay.Tick(1f / 60f);

        Assert.Equal(expected, seen);
        Assert.Contains("Grave!", expected[0]);
        Assert.Contains("South!", expected[1]);
    }
}
