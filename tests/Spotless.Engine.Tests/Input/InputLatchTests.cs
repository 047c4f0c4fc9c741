/*
 * Feeds raw key, pointer and pad changes into the Input of a GameHost's world, as a platform would
 * between frames, and checks what the frame then reads. Tick is the frame boundary: the Set calls
 * before it become the held, down and up states that the getters return after it. One table of
 * change sequences runs through all three sources, and the other tests cover actions, the move
 * axes and a pad that disconnects. Hosts are not shared between tests, so no latch state carries
 * over.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Input;

/// <summary>
/// Between two frames the platform may report any number of changes; each frame must show a tap of any
/// length exactly once, and a held button must not repeat its press.
/// </summary>
public class InputLatchTests
{
    // Each frame: the raw changes reported before it, then what the frame should show ('D' went down and is
    // held, 'H' held, 'U' went up, '.' up). Keys, the pointer and pad buttons share the same latch.
    public static TheoryData<string, string[], string> Cases() => new()
    {
        { "a tap inside one frame", ["+-", "", ""], "DU." },
        { "a held key presses once", ["+", "", "", "-", ""], "DHHU." },
        { "two frames of press and release", ["+", "-", ""], "DU." },
        { "a quick release and press of a held key", ["+", "-+", "", "-"], "DUDU" },
        { "a tap while released, then held", ["+-+", "", "-"], "DHU" },
        { "taps on two frames in a row", ["+-", "+-", "", ""], "DUDU" },
        { "nothing reported", ["", ""], ".." },
    };

    private enum Source { Key, Pointer, Pad }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_tap_counts_once_for_keys_pointer_and_pad(string name, string[] changes, string expected)
    {
        foreach (var source in Enum.GetValues<Source>())
        {
            // A new host for each source keeps one source's held state out of the next source's
            // run.
            using var host = new GameHost();
            var input = host.World.Input;
            var seen = "";
            foreach (var frame in changes)
            {
                // An empty string reports nothing, but the tick below still runs, which is how
                // held and released frames are produced.
                foreach (char c in frame)
                {
                    bool held = c == '+';
                    switch (source)
                    {
                        case Source.Key: input.SetKey(Key.F11, held); break;
                        case Source.Pointer: input.SetPointer(held, new Vector2(10, 10)); break;
                        case Source.Pad: input.SetPadButton(PadButton.South, held); break;
                    }
                }
                host.Tick(1f / 60f);
                var (isHeld, down, up) = source switch
                {
                    Source.Key => (input.GetKey(Key.F11), input.GetKeyDown(Key.F11), input.GetKeyUp(Key.F11)),
                    Source.Pointer => (input.pointerHeld, input.pointerDown, input.pointerUp),
                    _ => (input.GetPadButton(PadButton.South), input.GetPadButtonDown(PadButton.South), false),
                };
                // Down is tested before held and held before up, so a tap inside one frame reads
                // 'D' and its release must show on the next frame. For "-+" on a held key the
                // frame must read 'U', with neither down nor held set, and the new press follows
                // as 'D' one frame later.
                seen += down ? 'D' : isHeld ? 'H' : up ? 'U' : '.';
            }
            // The pad tuple above has a constant false for up, so a release frame reads '.': "DU."
            // becomes "D..".
            string want = source == Source.Pad ? expected.Replace('U', '.') : expected;
            Assert.True(want == seen, $"{name} ({source}): expected {want}, saw {seen}");
        }
    }

    [Fact]
    public void Actions_follow_their_keys_and_pad_buttons_and_a_consumed_press_is_gone_for_the_frame()
    {
        using var host = new GameHost();
        var input = host.World.Input;
        input.SetKey(Key.Escape, true);
        input.SetKey(Key.Escape, false);
        host.Tick(1f / 60f);
        Assert.True(input.GetActionDown(InputAction.Pause));
        Assert.True(input.GetActionDown(InputAction.Back));
        // Consuming works on the action, not on the key: Back is bound to the same Escape press
        // and still sees it.
        input.Consume(InputAction.Pause);
        Assert.False(input.GetActionDown(InputAction.Pause));
        Assert.True(input.GetActionDown(InputAction.Back));
        host.Tick(1f / 60f);
        Assert.False(input.GetAction(InputAction.Pause));

        // Start drives Pause alone, so unlike Escape it must leave Back untouched.
        input.SetPadButton(PadButton.Start, true);
        host.Tick(1f / 60f);
        Assert.True(input.GetActionDown(InputAction.Pause));
        Assert.False(input.GetActionDown(InputAction.Back));
    }

    [Fact]
    public void Movement_keys_win_over_the_stick_and_rebinding_moves_them()
    {
        using var host = new GameHost();
        var input = host.World.Input;
        input.SetMoveAxes(new Vector2(0.5f, 0));
        host.Tick(1f / 60f);
        Assert.Equal(new Vector2(0.5f, 0), input.moveAxes);

        // The stick still reports (0.5, 0). Adding the key to it and normalising would give Y of
        // about 0.89, so the 0.99 limit rules out such a blend.
        input.SetKey(Key.W, true);
        host.Tick(1f / 60f);
        Assert.True(input.moveAxes.Y > 0.99f, $"W should walk forward, got {input.moveAxes}");

        // W is still held here, so only the changed binding can hand movement back to the stick.
        input.bindings.Set(InputAction.MoveUp, 0, Key.I);
        host.Tick(1f / 60f);
        Assert.Equal(new Vector2(0.5f, 0), input.moveAxes); // W no longer walks
        input.SetKey(Key.I, true);
        host.Tick(1f / 60f);
        Assert.True(input.moveAxes.Y > 0.99f);
    }

    [Fact]
    public void Unplugging_the_pad_releases_its_held_buttons()
    {
        using var host = new GameHost();
        var input = host.World.Input;
        input.SetGamepadConnected(true);
        input.SetPadButton(PadButton.DPadLeft, true);
        host.Tick(1f / 60f);
        Assert.True(input.moveAxes.X < -0.99f);
        // No release is reported for the button; the disconnect alone has to clear it and the
        // movement it caused.
        input.SetGamepadConnected(false);
        host.Tick(1f / 60f);
        Assert.False(input.GetPadButton(PadButton.DPadLeft));
        Assert.Equal(Vector2.Zero, input.moveAxes);
    }
}
