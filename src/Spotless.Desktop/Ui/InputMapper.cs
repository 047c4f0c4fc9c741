using System.Numerics;
using Raylib_cs;
using Spotless.Engine;

namespace Spotless.Desktop.Ui;

/// <summary>
/// Feeds the world's raw input from raylib before each Tick: the mouse (touch mirrors it on the desktop) as
/// the primary pointer, the game's keys, and movement from WASD, the arrow keys, the d-pad or the first
/// gamepad's left stick (with a radial dead zone) into <see cref="InputState.SetMoveAxes"/>. Pointer positions
/// and the screen size are in render pixels, which is what the camera and the UI lay out in.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Stick deflections below this read as zero; the rest is rescaled to start from zero.</summary>
    public float gamepadDeadZone = 0.2f;

    private static readonly (Key key, KeyboardKey a, KeyboardKey b)[] Keys =
    [
        (Key.W, KeyboardKey.W, KeyboardKey.Null), (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null), (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null), (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null), (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null), (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null), (Key.F3, KeyboardKey.F3, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null), (Key.F12, KeyboardKey.F12, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null), (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (Key.E, KeyboardKey.E, KeyboardKey.Null), (Key.Q, KeyboardKey.Q, KeyboardKey.Null),
    ];

    public void Poll(GameWorld world)
    {
        var input = world.Input;
        var render = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var logical = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        input.screenSize = render;

        // A press and release inside one frame still shows as one held frame, so quick taps are not lost.
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.SetPointer(held, Raylib.GetMousePosition() * (render / logical));

        foreach (var (key, a, b) in Keys)
            input.SetKey(key, Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b)));

        input.SetMoveAxes(MoveAxes());
    }

    private Vector2 MoveAxes()
    {
        static float Axis(bool neg, bool pos) => (pos ? 1f : 0f) - (neg ? 1f : 0f);
        var keys = new Vector2(
            Axis(Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left), Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)),
            Axis(Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down), Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)));
        if (keys != Vector2.Zero || !Raylib.IsGamepadAvailable(0)) return Digital(keys);

        var pad = new Vector2(
            Axis(Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft), Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)),
            Axis(Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown), Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)));
        if (pad != Vector2.Zero) return Digital(pad);
        // The stick reports y down; there is no built-in dead zone.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return ApplyDeadZone(stick, gamepadDeadZone);
    }

    // A digital direction is unit length (a diagonal is not faster) and turned by a few degrees: the walk
    // blends the facing toward the stick, and a stick exactly opposite the facing would never turn it, which
    // a key pressed straight back would otherwise always be.
    private static readonly float DigitalSkewSin = MathF.Sin(3f * MathF.PI / 180f), DigitalSkewCos = MathF.Cos(3f * MathF.PI / 180f);

    public static Vector2 Digital(Vector2 v)
    {
        if (v == Vector2.Zero) return v;
        v = Vector2.Normalize(v);
        return new Vector2(v.X * DigitalSkewCos - v.Y * DigitalSkewSin, v.X * DigitalSkewSin + v.Y * DigitalSkewCos);
    }

    /// <summary>Radial dead zone, rescaled so that output starts at zero at its edge and reaches 1 at full deflection.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        float m = stick.Length();
        if (m <= deadZone || m == 0f) return Vector2.Zero;
        float k = MathF.Min(1f, (m - deadZone) / (1f - deadZone));
        return stick / m * k;
    }
}
