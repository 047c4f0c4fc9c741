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

    /// <summary>
    /// The shown text. After a number helper changed it, the string is made on the first read only: the
    /// painter reads <see cref="textSpan"/>, so a counter that changes every frame makes no strings.
    /// </summary>
    public string text
    {
        get
        {
            if (_stale)
            {
                _text = new string(_chars!, 0, _charCount);
                _stale = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            _cacheKind = CacheKind.None;
            bool same = value.AsSpan().SequenceEqual(textSpan);
            _text = value;
            _stale = false;
            if (!same) version++;
        }
    }

    /// <summary>The shown characters, without making a string.</summary>
    public ReadOnlySpan<char> textSpan => _stale ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    // Changes the text without dropping the formatting cache (the helpers set it after formatting). The
    // characters go to a buffer kept by the label; it grows to the longest value shown and is then reused.
    private void Replace(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(textSpan)) return;
        if (_chars is null || _chars.Length < value.Length) _chars = new char[Math.Max(InitialChars, value.Length * 2)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _stale = true;
        version++;
    }

    // Made with the label (and with each copy of it), so a counter's first change mid-play allocates nothing.
    private char[]? _chars = new char[InitialChars];
    private const int InitialChars = 32;
    private int _charCount;
    private bool _stale;

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        // The memberwise copy shares the template's buffer: the copy keeps the text as a string of its own.
        _ = text;
        _chars = new char[InitialChars];
        _charCount = 0;
    }
}
