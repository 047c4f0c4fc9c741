using System.Numerics;
using Raylib_cs;
using Spotless.Desktop.Ui;
using Spotless.Engine;

namespace Spotless.Desktop.Tests;

/// <summary>Raylib's keys, pad buttons and stick as the engine's input sees them (no window needed).</summary>
public class InputMapperTests
{
    [Theory]
    // raw x, raw y (raylib: y down), expected move (y up); dead zone 0.2, rescaled from its edge
    [InlineData(0.1f, 0.1f, 0f, 0f)]          // inside the dead zone: still
    [InlineData(0.2f, 0f, 0f, 0f)]            // on its edge: still
    [InlineData(0.6f, 0f, 0.5f, 0f)]          // (0.6 - 0.2) / 0.8
    [InlineData(0f, -1f, 0f, 1f)]             // full forward: y flipped, full length
    [InlineData(0f, 0.6f, 0f, -0.5f)]
    [InlineData(-0.6f, -0.8f, -0.6f, 0.8f)]   // length 1 on a diagonal keeps its direction
    [InlineData(0.9f, 0.9f, 0.7071068f, -0.7071068f)] // a square pad's corner is clamped to length 1
    public void The_stick_reads_with_a_radial_dead_zone_rescaled_to_start_at_zero(float x, float y, float ex, float ey)
    {
        var m = InputMapper.StickMove(x, y, 0.2f);
        Assert.Equal(ex, m.X, 1e-5f);
        Assert.Equal(ey, m.Y, 1e-5f);
    }

    [Fact]
    public void Every_engine_key_has_its_own_raylib_key_and_comes_back_from_the_press_queue()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var (a, b) = InputMapper.RaylibKeys(key);
            Assert.True(a != KeyboardKey.Null, $"{key} has no raylib key");
            foreach (var rl in b == KeyboardKey.Null ? new[] { a } : new[] { a, b })
            {
                Assert.False(seen.TryGetValue(rl, out var other), $"{key} and {other} share raylib's {rl}");
                seen[rl] = key;
                Assert.Equal(key, InputMapper.FromRaylibCode((int)rl));
            }
        }
        // Spot checks against raylib's own names, independent of how the table is built.
        Assert.Equal((KeyboardKey.W, KeyboardKey.Null), InputMapper.RaylibKeys(Key.W));
        Assert.Equal((KeyboardKey.Seven, KeyboardKey.Null), InputMapper.RaylibKeys(Key.Digit7));
        Assert.Equal((KeyboardKey.Enter, KeyboardKey.KpEnter), InputMapper.RaylibKeys(Key.Enter));
        Assert.Equal((KeyboardKey.LeftShift, KeyboardKey.RightShift), InputMapper.RaylibKeys(Key.LeftShift));
        Assert.Null(InputMapper.FromRaylibCode((int)KeyboardKey.Menu));
    }

    [Fact]
    public void Each_pad_button_maps_to_a_different_raylib_button_with_the_face_buttons_by_position()
    {
        var map = InputMapper.PadButtons.ToDictionary(p => p.pad, p => p.raylib);
        Assert.Equal(Enum.GetValues<PadButton>().Length, map.Count);
        Assert.Equal(map.Count, map.Values.Distinct().Count());
        Assert.Equal(GamepadButton.RightFaceDown, map[PadButton.South]);
        Assert.Equal(GamepadButton.RightFaceRight, map[PadButton.East]);
        Assert.Equal(GamepadButton.LeftFaceUp, map[PadButton.DPadUp]);
        Assert.Equal(GamepadButton.MiddleRight, map[PadButton.Start]);
    }

    // Raylib key codes, through the mapper and the default bindings, to the frame's move axes.
    public static TheoryData<KeyboardKey[], float, float> Directions => new()
    {
        { [KeyboardKey.W], 0f, 1f },
        { [KeyboardKey.Down], 0f, -1f },
        { [KeyboardKey.D, KeyboardKey.W], 0.7071068f, 0.7071068f },     // a diagonal is not faster
        { [KeyboardKey.A, KeyboardKey.D], 0f, 0f },                      // opposite keys cancel
        { [KeyboardKey.Left, KeyboardKey.Up, KeyboardKey.Right], 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Held_keys_give_unit_digital_directions_through_the_default_bindings(KeyboardKey[] held, float ex, float ey)
    {
        using var host = new GameHost();
        var input = host.World.Input;
        foreach (var k in held) input.SetKey(InputMapper.FromRaylibCode((int)k)!.Value, true);
        input.SetMoveAxes(new Vector2(0.3f, -0.3f)); // a resting stick loses to any held direction key
        host.Tick(1f / 60f);
        var m = input.moveAxes;
        if (ex == 0f && ey == 0f)
        {
            Assert.Equal(new Vector2(0.3f, -0.3f), m); // no net direction: the stick's reading stands
            return;
        }
        Assert.Equal(1f, m.Length(), 1e-5f);
        // The digital direction is turned a few degrees so a key straight back still turns the walk.
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(m), new Vector2(ex, ey)), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 2.5f, 3.5f);
    }

    [Fact]
    public void A_rebound_key_moves_and_the_old_one_no_longer_does()
    {
        using var host = new GameHost();
        var input = host.World.Input;
        input.bindings.Set(InputAction.MoveUp, 0, Key.I);
        input.SetKey(InputMapper.FromRaylibCode((int)KeyboardKey.W)!.Value, true);
        host.Tick(1f / 60f);
        Assert.Equal(Vector2.Zero, input.moveAxes);
        input.SetKey(Key.W, false);
        input.SetKey(InputMapper.FromRaylibCode((int)KeyboardKey.I)!.Value, true);
        host.Tick(1f / 60f);
        Assert.True(input.moveAxes.Y > 0.99f, $"moved {input.moveAxes}");
        Assert.True(input.GetAction(InputAction.MoveUp));
    }
}
