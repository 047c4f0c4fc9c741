namespace Spotless.Engine;

/// <summary>
/// The player's keys: up to two per action. Kept in the key-value store as "KeyBinding.&lt;Action&gt;" and
/// "KeyBinding.&lt;Action&gt;.2" (the key's number; 0 leaves the slot empty). An entry that names no known key,
/// or leaves an action with no key at all, falls back to that action's defaults with a warning, so a broken
/// settings file never leaves the player unable to move or pause. Gamepad buttons are not rebound.
/// </summary>
public sealed class KeyBindings
{
    public const string StorePrefix = "KeyBinding.";
    private static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    private readonly (Key first, Key second)[] _keys = new (Key, Key)[Actions.Length];

    public KeyBindings() => ResetToDefaults();

    public (Key first, Key second) this[InputAction a] => _keys[(int)a];

    /// <summary>The keys each action has on a fresh install.</summary>
    public static (Key first, Key second) Default(InputAction a) => a switch
    {
        InputAction.MoveUp => (Key.W, Key.Up),
        InputAction.MoveDown => (Key.S, Key.Down),
        InputAction.MoveLeft => (Key.A, Key.Left),
        InputAction.MoveRight => (Key.D, Key.Right),
        InputAction.Submit => (Key.Enter, Key.Space),
        InputAction.Back => (Key.Escape, Key.None),
        InputAction.Pause => (Key.Escape, Key.None),
        InputAction.NextFocus => (Key.Tab, Key.None),
        InputAction.PreviousFocus => (Key.None, Key.None),
        InputAction.Fullscreen => (Key.F11, Key.None),
        InputAction.Statistics => (Key.F3, Key.None),
        InputAction.Screenshot => (Key.F12, Key.None),
        InputAction.ShowDirt => (Key.Tab, Key.None),
        _ => (Key.None, Key.None),
    };

    /// <summary>Actions that may have no key (a pad button or another way serves them).</summary>
    private static bool MayBeUnbound(InputAction a) => a == InputAction.PreviousFocus;

    // Esc both closes a panel and pauses: the UI takes the press when a panel is open. Tab moves a panel's
    // focus and, in play (no panel open), shows the dirt that is left.
    private static bool MayShare(InputAction a, InputAction b) =>
        (a, b) is (InputAction.Back, InputAction.Pause) or (InputAction.Pause, InputAction.Back)
            or (InputAction.NextFocus, InputAction.ShowDirt) or (InputAction.ShowDirt, InputAction.NextFocus);

    /// <summary>A short label for a settings list ("Move up").</summary>
    public static string Label(InputAction a) => a switch
    {
        InputAction.MoveUp => "Move up",
        InputAction.MoveDown => "Move down",
        InputAction.MoveLeft => "Move left",
        InputAction.MoveRight => "Move right",
        InputAction.Submit => "Press button",
        InputAction.Back => "Back",
        InputAction.Pause => "Pause",
        InputAction.NextFocus => "Next button",
        InputAction.PreviousFocus => "Previous button",
        InputAction.Fullscreen => "Fullscreen",
        InputAction.Statistics => "Frame statistics",
        InputAction.Screenshot => "Screenshot",
        InputAction.ShowDirt => "Show dirt left",
        _ => a.ToString(),
    };

    /// <summary>The key as a player reads it ("7" for a digit key, "-" for none).</summary>
    public static string KeyLabel(Key k) => k switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        _ => k.ToString(),
    };

    public static IReadOnlyList<InputAction> All => Actions;

    public void ResetToDefaults()
    {
        foreach (var a in Actions) _keys[(int)a] = Default(a);
    }

    /// <summary>
    /// Binds <paramref name="key"/> to one slot (0 or 1) of <paramref name="action"/>. The key leaves any other
    /// action that had it, so one key never does two things (closing a panel and pausing excepted).
    /// </summary>
    public void Set(InputAction action, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(slot, 1);
        if (key != Key.None)
        {
            foreach (var other in Actions)
            {
                if (other == action || MayShare(action, other)) continue;
                var (f, s) = _keys[(int)other];
                if (f == key) f = Key.None;
                if (s == key) s = Key.None;
                _keys[(int)other] = f == Key.None ? (s, Key.None) : (f, s);
            }
        }
        var (first, second) = _keys[(int)action];
        if (slot == 0) first = key; else second = key;
        if (first == second) second = Key.None;
        if (first == Key.None) (first, second) = (second, Key.None);
        _keys[(int)action] = (first, second);
    }

    /// <summary>Reads the table from the store; missing entries keep their defaults, bad ones fall back to them.</summary>
    public static KeyBindings Load(IKeyValueStore store, DebugLog? log = null)
    {
        var b = new KeyBindings();
        foreach (var a in Actions)
        {
            string k1 = StorePrefix + a, k2 = k1 + ".2";
            if (!store.HasKey(k1) && !store.HasKey(k2)) continue;
            var (d1, d2) = Default(a);
            var first = store.HasKey(k1) ? store.GetInt(k1, -1) : (int)d1;
            var second = store.HasKey(k2) ? store.GetInt(k2, -1) : (int)d2;
            if (!IsKey(first) || !IsKey(second))
            {
                log?.Warning($"Key bindings: '{(IsKey(first) ? k2 : k1)}' is not a known key; '{Label(a)}' uses its default keys.");
                continue;
            }
            if (first == 0 && second == 0 && !MayBeUnbound(a))
            {
                log?.Warning($"Key bindings: '{Label(a)}' has no key; it uses its default keys.");
                continue;
            }
            b._keys[(int)a] = first == 0 ? ((Key)second, Key.None) : ((Key)first, first == second ? Key.None : (Key)second);
        }
        return b;
    }

    private static bool IsKey(int value) => value >= 0 && Enum.IsDefined((Key)value);

    /// <summary>Writes every action's keys; the store flushes on its own clock.</summary>
    public void Save(IKeyValueStore store)
    {
        foreach (var a in Actions)
        {
            var (first, second) = _keys[(int)a];
            store.SetInt(StorePrefix + a, (int)first);
            store.SetInt(StorePrefix + a + ".2", (int)second);
        }
    }
}
