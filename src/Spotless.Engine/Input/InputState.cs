using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Keyboard keys the game and the desktop shell know. The key bindings store keys by number, so new keys are
/// only ever appended.
/// </summary>
public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Space, Enter, Escape, F3, F11, F12, Tab, LeftShift, E, Q,
    B, C, F, G, H, I, J, K, L, M, N, O, P, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F4, F5, F6, F7, F8, F9, F10,
    Backspace, LeftControl, LeftAlt, Insert, Delete, Home, End, PageUp, PageDown,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

/// <summary>Gamepad buttons by position (South is A on most pads), read from the first connected pad.</summary>
public enum PadButton
{
    South, East, West, North, DPadUp, DPadDown, DPadLeft, DPadRight, LeftShoulder, RightShoulder, Start, Select,
}

/// <summary>What a key or pad button means to the game; the keys are the player's to rebind (<see cref="KeyBindings"/>).</summary>
public enum InputAction
{
    MoveUp, MoveDown, MoveLeft, MoveRight,
    /// <summary>Presses the focused (or the only) button of the open panel.</summary>
    Submit,
    /// <summary>Closes the open panel.</summary>
    Back,
    Pause,
    /// <summary>Moves the panel focus to the next button (for panels that leave the move keys to walking).</summary>
    NextFocus,
    PreviousFocus,
    Fullscreen, Statistics, Screenshot,
    /// <summary>Held: the dirt left in the level glows and an arrow at the screen's edge points to the nearest patch.</summary>
    ShowDirt,
}

/// <summary>
/// The input model. The platform (the desktop shell, or a test) writes raw state whenever it likes; at the
/// start of each frame the host takes a snapshot, from which the "this frame" edges are derived, so every
/// behaviour sees the same input for the whole frame. Presses are latched between snapshots: a key, pointer
/// or pad button pressed and released again before the next frame still shows as held for one frame, and a
/// release and press again inside one frame shows as a release then a fresh press, so a tap of any length
/// counts exactly once. Pointer positions are screen pixels, y down.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    private readonly Latch[] _keyLatch = new Latch[KeyCount];
    private readonly Latch[] _padLatch = new Latch[PadCount];
    private Latch _pointerLatch;
    private Vector2 _rawPointer;
    private Vector2 _rawMove;
    // A driver's tap (the autopilot): 1 = show it held at _tapAt next frame, 2 = then released there.
    private int _tapPhase;
    private Vector2 _tapAt;
    private InputSnapshot _replayed;
    private bool _hasReplayed;

    // Snapshot of the current frame.
    private readonly bool[] _keys = new bool[KeyCount], _prevKeys = new bool[KeyCount];
    private readonly bool[] _pad = new bool[PadCount], _prevPad = new bool[PadCount];
    private readonly bool[] _actions = new bool[ActionCount], _prevActions = new bool[ActionCount];
    private readonly bool[] _consumed = new bool[ActionCount];
    private bool _held, _prevHeld;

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

    /// <summary>The player's keys for each action; the desktop loads them from the settings store.</summary>
    public KeyBindings bindings { get; set; } = new();

    /// <summary>A gamepad is connected (the platform reports plugging and unplugging at any time).</summary>
    public bool gamepadConnected { get; private set; }

    public bool GetKey(Key k) => _keys[(int)k];
    public bool GetKeyDown(Key k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !_keys[(int)k] && _prevKeys[(int)k];

    public bool GetPadButton(PadButton b) => _pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => _pad[(int)b] && !_prevPad[(int)b];

    /// <summary>A key bound to the action, or its pad button, is held.</summary>
    public bool GetAction(InputAction a) => _actions[(int)a];
    /// <summary>The action started this frame and nothing earlier in the frame has taken it (<see cref="Consume"/>).</summary>
    public bool GetActionDown(InputAction a) => _actions[(int)a] && !_prevActions[(int)a] && !_consumed[(int)a];

    /// <summary>
    /// Takes this frame's press of <paramref name="a"/>: later readers see no down edge. The UI takes the
    /// Back press that closed a panel so that the same Esc does not also pause.
    /// </summary>
    public void Consume(InputAction a) => _consumed[(int)a] = true;

    /// <summary>Zeroes this frame's movement (a panel that uses the move keys to move its focus).</summary>
    public void SuppressMove() => moveAxes = Vector2.Zero;

    // ---- Platform side ----

    public void SetPointer(bool held, Vector2 position) { _pointerLatch.Set(held); _rawPointer = position; }
    public void SetPointerPosition(Vector2 position) => _rawPointer = position;
    public void SetKey(Key k, bool held) => _keyLatch[(int)k].Set(held);
    public void SetPadButton(PadButton b, bool held) => _padLatch[(int)b].Set(held);
    /// <summary>Analogue movement (a stick), used when no movement key is held.</summary>
    public void SetMoveAxes(Vector2 axes) => _rawMove = Vector2.Clamp(axes, new Vector2(-1), new Vector2(1));

    /// <summary>
    /// A driver's tap at <paramref name="at"/> (screen pixels): the next frame sees the pointer go down there and
    /// the one after sees it come up there, whatever the platform's pointer does meanwhile, so the UI's own hit
    /// test decides what is pressed and a recording carries the tap as pointer input. False (and ignored) while
    /// an earlier tap is still being shown.
    /// </summary>
    public bool Tap(Vector2 at)
    {
        if (_tapPhase != 0) return false;
        _tapPhase = 1;
        _tapAt = at;
        return true;
    }

    /// <summary>This frame's snapshot as plain data, for a recording.</summary>
    public InputSnapshot Capture() => new()
    {
        pointerHeld = _held,
        pointer = pointerPosition,
        move = moveAxes,
        screen = screenSize,
        gamepad = gamepadConnected,
        keys = InputSnapshot.Bits(_keys),
        pad = (uint)InputSnapshot.Bits(_pad).Low,
        actions = (uint)InputSnapshot.Bits(_actions).Low,
    };

    /// <summary>
    /// Makes the next snapshot exactly <paramref name="snapshot"/> (a replay), instead of deriving it from the
    /// raw state: key bindings, latches and the stick's dead zone then play no part, so it is the same bit for bit.
    /// </summary>
    public void Replay(in InputSnapshot snapshot)
    {
        _replayed = snapshot;
        _hasReplayed = true;
    }

    /// <summary>Reports plugging or unplugging a pad; unplugging releases its buttons.</summary>
    public void SetGamepadConnected(bool connected)
    {
        gamepadConnected = connected;
        if (connected) return;
        for (int i = 0; i < PadCount; i++) _padLatch[i].Set(false);
    }

    /// <summary>Called by the host at the start of a frame.</summary>
    internal void Snapshot()
    {
        if (_hasReplayed)
        {
            ApplyReplayed();
            return;
        }
        _prevHeld = _held;
        _held = _pointerLatch.Take(_held);
        pointerPosition = _rawPointer;
        if (_tapPhase != 0)
        {
            _held = _tapPhase == 1;
            pointerPosition = _tapAt;
            _tapPhase = _tapPhase == 1 ? 2 : 0;
        }
        for (int i = 0; i < KeyCount; i++) { _prevKeys[i] = _keys[i]; _keys[i] = _keyLatch[i].Take(_keys[i]); }
        for (int i = 0; i < PadCount; i++) { _prevPad[i] = _pad[i]; _pad[i] = _padLatch[i].Take(_pad[i]); }
        Array.Copy(_actions, _prevActions, ActionCount);
        Array.Clear(_consumed);
        for (int i = 0; i < ActionCount; i++) _actions[i] = ActionHeld((InputAction)i);
        moveAxes = moveOverride is { } o ? Vector2.Clamp(o, new Vector2(-1), new Vector2(1)) : PlayerMove();
    }

    private void ApplyReplayed()
    {
        var r = _replayed;
        _hasReplayed = false;
        _prevHeld = _held;
        _held = r.pointerHeld;
        pointerPosition = r.pointer;
        screenSize = r.screen;
        gamepadConnected = r.gamepad;
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_pad, _prevPad, PadCount);
        Array.Copy(_actions, _prevActions, ActionCount);
        Array.Clear(_consumed);
        r.keys.CopyTo(_keys);
        new InputSnapshot.Bits128(r.pad, 0).CopyTo(_pad);
        new InputSnapshot.Bits128(r.actions, 0).CopyTo(_actions);
        moveAxes = r.move;
    }

    private bool ActionHeld(InputAction a)
    {
        var (k1, k2) = bindings[a];
        if ((k1 != Key.None && _keys[(int)k1]) || (k2 != Key.None && _keys[(int)k2])) return true;
        return PadFor(a) is { } b && _pad[(int)b];
    }

    /// <summary>The pad's fixed meaning for an action: the face buttons confirm and go back, Start pauses.</summary>
    public static PadButton? PadFor(InputAction a) => a switch
    {
        InputAction.MoveUp => PadButton.DPadUp,
        InputAction.MoveDown => PadButton.DPadDown,
        InputAction.MoveLeft => PadButton.DPadLeft,
        InputAction.MoveRight => PadButton.DPadRight,
        InputAction.Submit => PadButton.South,
        InputAction.Back => PadButton.East,
        InputAction.Pause => PadButton.Start,
        InputAction.NextFocus => PadButton.RightShoulder,
        InputAction.ShowDirt => PadButton.North,
        InputAction.PreviousFocus => PadButton.LeftShoulder,
        _ => null,
    };

    // Movement keys and the d-pad win over the stick, as a held key is a deliberate choice.
    private Vector2 PlayerMove()
    {
        static float Axis(bool neg, bool pos) => (pos ? 1f : 0f) - (neg ? 1f : 0f);
        var digital = new Vector2(
            Axis(_actions[(int)InputAction.MoveLeft], _actions[(int)InputAction.MoveRight]),
            Axis(_actions[(int)InputAction.MoveDown], _actions[(int)InputAction.MoveUp]));
        return digital != Vector2.Zero ? Digital(digital) : _rawMove;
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

    /// <summary>
    /// One button's raw state between two snapshots. <see cref="Take"/> hands out what the frame should see
    /// and keeps what is still owed: a tap that came and went is shown held once, and a press that follows
    /// a frame shown held is shown released once and held on the next frame.
    /// </summary>
    private struct Latch
    {
        private bool _raw, _pressed, _owedPress;

        public void Set(bool held)
        {
            if (held && !_raw) _pressed = true;
            _raw = held;
        }

        public bool Take(bool shownLastFrame)
        {
            bool shown;
            if (_owedPress) { shown = true; _owedPress = false; }
            // A new press while the last frame still showed the button held (a quick release and press, or a
            // tap right after a tap): show the release now and the press on the next frame.
            else if (shownLastFrame && _pressed) { shown = false; _owedPress = true; }
            else shown = _raw || _pressed;
            _pressed = false;
            return shown;
        }
    }
}

/// <summary>
/// One frame's input snapshot as plain data: what <see cref="InputState.Capture"/> records and
/// <see cref="InputState.Replay"/> plays back. Keys, pad buttons and actions are bit sets by enum value.
/// </summary>
public struct InputSnapshot
{
    public bool pointerHeld;
    public Vector2 pointer;
    public Vector2 move;
    public Vector2 screen;
    public bool gamepad;
    public Bits128 keys;
    public uint pad;
    public uint actions;

    /// <summary>Up to 128 flags.</summary>
    public readonly record struct Bits128(ulong Low, ulong High)
    {
        public void CopyTo(bool[] flags)
        {
            for (int i = 0; i < flags.Length; i++)
                flags[i] = ((i < 64 ? Low >> i : High >> (i - 64)) & 1) != 0;
        }
    }

    public static Bits128 Bits(bool[] flags)
    {
        if (flags.Length > 128) throw new InvalidOperationException("an input snapshot holds at most 128 keys");
        ulong low = 0, high = 0;
        for (int i = 0; i < flags.Length; i++)
            if (flags[i])
            {
                if (i < 64) low |= 1UL << i;
                else high |= 1UL << (i - 64);
            }
        return new Bits128(low, high);
    }
}
