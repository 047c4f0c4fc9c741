namespace Spotless.Engine;

/// <summary>
/// A label drawn with the game's bundled font. <see cref="fontSize"/> is in reference pixels; the painter
/// scales it with the canvas and picks a crisp glyph size. Lines break at '\n', and at spaces when
/// <see cref="wrap"/> is on. Texts do not catch the pointer unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed partial class Text : Graphic
{
    private string _text = "";

    public Text() { raycastTarget = false; }

    public float fontSize = 32f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public bool wrap;
    /// <summary>Shrinks the text (down to half size) until it fits its rectangle.</summary>
    public bool shrinkToFit;
    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.Black;

    /// <summary>Bumped whenever <see cref="text"/> changes, so the painter re-encodes only then.</summary>
    public int version { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            _cacheKind = CacheKind.None;
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            version++;
        }
    }

    // Changes the text without dropping the formatting cache (the helpers set it after formatting). Texts the
    // helpers made before are kept and shown again, so a gauge swinging over the same "N/M" values allocates
    // only on its first pass; a counter that only climbs stops adding once the set is full.
    private void Replace(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(_text)) return;
        if (_made is not null && _made.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out var known))
        {
            _text = known;
        }
        else
        {
            _text = new string(value);
            _made ??= new HashSet<string>(StringComparer.Ordinal);
            if (_made.Count < MadeTextsKept) _made.Add(_text);
        }
        version++;
    }

    private const int MadeTextsKept = 256;
    [NotCopied] private HashSet<string>? _made;
}
