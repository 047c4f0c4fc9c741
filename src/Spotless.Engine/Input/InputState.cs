using System.Numerics;

namespace Spotless.Engine;

/// <summary>Keys the game and the desktop shell care about.</summary>
public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Space, Enter, Escape, F3, F11, F12, Tab, LeftShift, E, Q,
}

/// <summary>
/// The input model. The platform (the desktop shell, or a test) writes raw state whenever it likes; at the
/// start of each frame the host takes a snapshot, from which the "this frame" edges are derived, so every
/// behaviour sees the same input for the whole frame. Pointer positions are screen pixels, y down.
/// </summary>
public sealed class InputState
{
    // Raw state, written by the platform.
    private bool _rawPointerHeld;
    private Vector2 _rawPointer;
    private readonly bool[] _rawKeys = new bool[Enum.GetValues<Key>().Length];
    private Vector2 _rawMove;
    private readonly List<Button> _rawPresses = new();

    // Snapshot of the current frame.
    private bool _held, _prevHeld;
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _prevKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly List<Button> _presses = new();

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld => _held;
    public bool pointerDown => _held && !_prevHeld;
    public bool pointerUp => !_held && _prevHeld;

    /// <summary>Keyboard or gamepad movement, each axis in [-1, 1], x right, y up.</summary>
    public Vector2 moveAxes { get; private set; }

    /// <summary>
    /// Set by a driver that takes the stick from the player (the autopilot); while set, each frame's
    /// snapshot uses it instead of the platform's keyboard and gamepad axes. Null hands the stick back.
    /// </summary>
    public Vector2? moveOverride { get; set; }

    /// <summary>Size of the screen in pixels, for UI scaling and camera rays.</summary>
    public Vector2 screenSize { get; set; } = new(1280, 720);

    /// <summary>
    /// Buttons a driver (the autopilot, a replay) pressed for this frame; the UI pass clicks them after the
    /// pointer's own click. They are part of the frame's input, so a recording carries them.
    /// </summary>
    public IReadOnlyList<Button> pressedButtons => _presses;

    /// <summary>The held keys of this frame's snapshot as bits, one per <see cref="Key"/> value.</summary>
    public uint keyBits
    {
        get
        {
            uint bits = 0;
            for (int i = 0; i < _keys.Length; i++)
                if (_keys[i]) bits |= 1u << i;
            return bits;
        }
    }

    public bool GetKey(Key k) => _keys[(int)k];
    public bool GetKeyDown(Key k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !_keys[(int)k] && _prevKeys[(int)k];

    // ---- Platform side ----

    public void SetPointer(bool held, Vector2 position) { _rawPointerHeld = held; _rawPointer = position; }
    public void SetPointerPosition(Vector2 position) => _rawPointer = position;
    public void SetKey(Key k, bool held) => _rawKeys[(int)k] = held;
    public void SetMoveAxes(Vector2 axes) => _rawMove = Vector2.Clamp(axes, new Vector2(-1), new Vector2(1));

    /// <summary>Sets every raw key from <paramref name="bits"/> (see <see cref="keyBits"/>).</summary>
    public void SetKeyBits(uint bits)
    {
        for (int i = 0; i < _rawKeys.Length; i++) _rawKeys[i] = (bits & (1u << i)) != 0;
    }

    /// <summary>Presses <paramref name="button"/> in the next frame's UI pass, as a tap on it would (a no-op then if it does not take presses).</summary>
    public void Press(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _rawPresses.Add(button);
    }

    /// <summary>Called by the host at the start of a frame.</summary>
    internal void Snapshot()
    {
        _prevHeld = _held;
        _held = _rawPointerHeld;
        pointerPosition = _rawPointer;
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_rawKeys, _keys, _keys.Length);
        moveAxes = moveOverride is { } o ? Vector2.Clamp(o, new Vector2(-1), new Vector2(1)) : _rawMove;
        _presses.Clear();
        _presses.AddRange(_rawPresses);
        _rawPresses.Clear();
    }
}

/// <summary>The current world's input, as game code reads it.</summary>
public static class Input
{
    private static InputState S => GameWorld.Require().Input;
    /// <summary>Primary pointer (mouse button 0 or first touch) went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerUp;
    public static Vector2 mousePosition => S.pointerPosition;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static Vector2 moveAxes => S.moveAxes;
}
