using System.Numerics;
using Raylib_cs;
using Spotless.Engine;

namespace Spotless.Desktop.Ui;

/// <summary>
/// Feeds the world's raw input from raylib before each Tick: the mouse (touch mirrors it on the desktop) as
/// the primary pointer, every key the engine knows, the first connected gamepad's buttons and its left stick
/// (with a radial dead zone). Keys pressed and released between two frames come from raylib's press queue,
/// so the engine's latch sees them even though the key is already up. Pads may be plugged in and out at any
/// time; the lowest connected slot is used. Pointer positions and the screen size are in render pixels,
/// which is what the camera and the UI lay out in.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Stick deflections below this read as zero; the rest is rescaled to start from zero.</summary>
    public float gamepadDeadZone = 0.2f;

    private const int MaxPads = 4;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    // Per engine key: raylib's key and, for Enter, Shift, Control and Alt, the right-hand twin.
    private static readonly (KeyboardKey a, KeyboardKey b)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> FromRaylib = BuildReverseMap();

    private static readonly (PadButton pad, GamepadButton raylib)[] PadMap =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
    ];

    /// <summary>Raylib's key (and its right-hand twin, or Null) for an engine key.</summary>
    internal static (KeyboardKey a, KeyboardKey b) RaylibKeys(Key key) => KeyMap[(int)key];

    /// <summary>The engine key for a raylib key code from the press queue, if the engine knows it.</summary>
    internal static Key? FromRaylibCode(int code) => FromRaylib.TryGetValue(code, out var k) ? k : null;

    /// <summary>The pad's raylib button for each engine pad button.</summary>
    internal static IReadOnlyList<(PadButton pad, GamepadButton raylib)> PadButtons => PadMap;

    private int _pad = -1;
    private readonly PadRumble _rumble = new();
    private readonly ClickWatcher _clicks = new();

    public void Poll(GameWorld world)
    {
        var input = world.Input;
        var render = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var logical = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        input.screenSize = render;
        var pointer = Raylib.GetMousePosition() * (render / logical);
        // A click that came and went since raylib's last poll shows only in the X server's raw events.
        if (_clicks.TakePresses() > 0 && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen()) input.SetPointer(true, pointer);
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), pointer);

        // Taps first (down, then the key's state now), so a key already released still counts once.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (FromRaylib.TryGetValue(code, out var tapped)) input.SetKey(tapped, true);
        foreach (var key in AllKeys)
        {
            if (key == Key.None) continue;
            var (a, b) = KeyMap[(int)key];
            input.SetKey(key, Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b)));
        }

        PollPad(world);
        _rumble.Tick(Raylib.GetTime());
    }

    private void PollPad(GameWorld world)
    {
        var input = world.Input;
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad != _pad)
        {
            if (pad >= 0) world.Log.Info($"Gamepad connected: {Raylib.GetGamepadName_(pad)} (slot {pad}).");
            else world.Log.Info("Gamepad disconnected.");
            _pad = pad;
            _rumble.Attach(pad >= 0 ? Raylib.GetGamepadName_(pad) : null);
            input.SetGamepadConnected(pad >= 0);
        }
        if (pad < 0) { input.SetMoveAxes(Vector2.Zero); return; }
        foreach (var (button, raylib) in PadMap) input.SetPadButton(button, Raylib.IsGamepadButtonDown(pad, raylib));
        input.SetMoveAxes(StickMove(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), gamepadDeadZone));
    }

    /// <summary>The haptics service's pulse, as a rumble of the connected pad (nothing without one).</summary>
    public void Rumble(HapticPulse strength)
    {
        if (_pad >= 0) _rumble.Pulse(strength, Raylib.GetTime());
    }

    /// <summary>The engine's move axes (y up) for raylib's stick axes (y down, no built-in dead zone).</summary>
    internal static Vector2 StickMove(float rawX, float rawY, float deadZone) => ApplyDeadZone(new Vector2(rawX, -rawY), deadZone);

    /// <summary>Radial dead zone, rescaled so that output starts at zero at its edge and reaches 1 at full deflection.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        float m = stick.Length();
        if (m <= deadZone || m == 0f) return Vector2.Zero;
        float k = MathF.Min(1f, (m - deadZone) / (1f - deadZone));
        return stick / m * k;
    }

    private static (KeyboardKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new (KeyboardKey, KeyboardKey)[AllKeys.Length];
        foreach (var key in AllKeys)
        {
            string name = key.ToString();
            KeyboardKey a = key switch
            {
                Key.None => KeyboardKey.Null,
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
                _ => Enum.Parse<KeyboardKey>(name),
            };
            KeyboardKey b = key switch
            {
                Key.Enter => KeyboardKey.KpEnter,
                Key.LeftShift => KeyboardKey.RightShift,
                Key.LeftControl => KeyboardKey.RightControl,
                Key.LeftAlt => KeyboardKey.RightAlt,
                _ => KeyboardKey.Null,
            };
            map[(int)key] = (a, b);
        }
        return map;
    }

    private static Dictionary<int, Key> BuildReverseMap()
    {
        var map = new Dictionary<int, Key>();
        foreach (var key in AllKeys)
        {
            if (key == Key.None) continue;
            var (a, b) = KeyMap[(int)key];
            map[(int)a] = key;
            if (b != KeyboardKey.Null) map[(int)b] = key;
        }
        return map;
    }
}
