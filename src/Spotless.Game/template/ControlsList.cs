using Spotless.Engine;

namespace Spotless.Game.Template;

/// <summary>
/// The settings' list of keys: one row per input action, in two columns, each with its two keys. Pressing a
/// key's button asks for a key: the next key pressed takes that slot (leaving any other action that had it)
/// and the table is stored at once; Esc cancels. The rows are copies of <see cref="rowTemplate"/>, which holds
/// a "Label" text and "First" and "Second" buttons with a text child.
/// </summary>
public sealed class ControlsList : Behaviour
{
    public SceneObject? rowTemplate;
    public Transform? leftColumn;
    public Transform? rightColumn;
    /// <summary>Reference pixels from one row to the next.</summary>
    public float rowHeight = 50f;
    public string waitingText = "PRESS";

    private sealed class Row
    {
        public InputAction action;
        public Text? first, second;
    }

    [NotCopied] private Row[]? _rows;
    [NotCopied] private int _listenRow = -1, _listenSlot;
    [NotCopied] private Key[]? _keys;

    /// <summary>Waiting for the key of one slot.</summary>
    public bool isListening => _listenRow >= 0;

    protected override void Awake() => Build();

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => _listenRow = -1;

    private void Build()
    {
        var actions = KeyBindings.All;
        _rows = new Row[actions.Count];
        int perColumn = (actions.Count + 1) / 2;
        for (int i = 0; i < actions.Count; i++)
        {
            var row = _rows[i] = new Row { action = actions[i] };
            if (rowTemplate is null) continue;
            var column = i < perColumn || !rightColumn.Alive() ? leftColumn : rightColumn;
            var copy = Objects.Instantiate(rowTemplate, column.Alive() ? column : transform);
            copy.name = actions[i].ToString();
            copy.SetActive(true);
            if (copy.GetComponent<UiRect>() is { } r) r.anchoredPosition = new System.Numerics.Vector2(r.anchoredPosition.X, (i % perColumn) * rowHeight);
            if (copy.transform.Find("Label")?.GetComponent<Text>() is { } label) label.text = KeyBindings.Label(actions[i]);
            row.first = Wire(copy, "First", i, 0);
            row.second = Wire(copy, "Second", i, 1);
        }
        Refresh();
    }

    private Text? Wire(SceneObject row, string name, int index, int slot)
    {
        var t = row.transform.Find(name);
        if (t is null) return null;
        t.GetComponent<Button>()?.onClick.AddListener(() => Listen(index, slot));
        return t.sceneObject.GetComponentInChildren<Text>();
    }

    /// <summary>Asks for the key of <paramref name="slot"/> (0 or 1) of row <paramref name="index"/>.</summary>
    public void Listen(int index, int slot)
    {
        if (_rows is null || (uint)index >= (uint)_rows.Length) return;
        _listenRow = index;
        _listenSlot = slot;
        Refresh();
    }

    protected override void Update()
    {
        if (_listenRow < 0 || _rows is null) return;
        _keys ??= Enum.GetValues<Key>();
        foreach (var k in _keys)
        {
            if (k == Key.None || !Input.GetKeyDown(k)) continue;
            if (k != Key.Escape) Bind(_rows[_listenRow].action, _listenSlot, k);
            _listenRow = -1;
            Refresh();
            return;
        }
    }

    private static void Bind(InputAction action, int slot, Key key)
    {
        var w = GameWorld.Current!;
        w.Input.bindings.Set(action, slot, key);
        w.Input.bindings.Save(w.Stores.Prefs);
    }

    /// <summary>Every action back to its keys of a fresh install, stored at once.</summary>
    public void ResetToDefaults()
    {
        var w = GameWorld.Current!;
        w.Input.bindings.ResetToDefaults();
        w.Input.bindings.Save(w.Stores.Prefs);
        _listenRow = -1;
        Refresh();
    }

    private void Refresh()
    {
        if (_rows is null) return;
        var bindings = GameWorld.Current!.Input.bindings;
        for (int i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            var (first, second) = bindings[row.action];
            if (row.first.Alive()) row.first.text = i == _listenRow && _listenSlot == 0 ? waitingText : KeyBindings.KeyLabel(first);
            if (row.second.Alive()) row.second.text = i == _listenRow && _listenSlot == 1 ? waitingText : KeyBindings.KeyLabel(second);
        }
    }
}
