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

    // Snapshot of the current frame.
    private bool _held, _prevHeld;
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _prevKeys = new bool[Enum.GetValues<Key>().Length];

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

    public bool GetKey(Key k) => _keys[(int)k];
    public bool GetKeyDown(Key k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !_keys[(int)k] && _prevKeys[(int)k];

    // ---- Platform side ----

    public void SetPointer(bool held, Vector2 position) { _rawPointerHeld = held; _rawPointer = position; }
    public void SetPointerPosition(Vector2 position) => _rawPointer = position;
    public void SetKey(Key k, bool held) => _rawKeys[(int)k] = held;
    public void SetMoveAxes(Vector2 axes) => _rawMove = Vector2.Clamp(axes, new Vector2(-1), new Vector2(1));

    /// <summary>Called by the host at the start of a frame.</summary>
    internal void Snapshot()
    {
        _prevHeld = _held;
        _held = _rawPointerHeld;
        pointerPosition = _rawPointer;
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_rawKeys, _keys, _keys.Length);
        moveAxes = moveOverride is { } o ? Vector2.Clamp(o, new Vector2(-1), new Vector2(1)) : _rawMove;
    }
}
