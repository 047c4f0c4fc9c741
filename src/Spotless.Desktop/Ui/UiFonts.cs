using Raylib_cs;

namespace Spotless.Desktop.Ui;

/// <summary>
/// The bundled TTF (regular and bold) rasterised at the pixel size a text is drawn at, so text stays crisp at
/// every size and every window scale. Sizes are rounded to a few steps (exact below 32 px, then coarser) so
/// that an animated scale loads a bounded number of atlases. A glyph sheet takes a few milliseconds to make,
/// so a size first asked for while drawing is drawn from the nearest sheet already made and made itself
/// later, one per frame (<see cref="MakeOneWanted"/>): a level whose signs and counters show several new sizes
/// at once does not stall its frame. A large sheet holds several megabytes, so sheets a level did not draw
/// with are let go at the next level load (<see cref="ReleaseUnused"/>). Main (GL) thread only.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    // Larger texts scale this atlas up: past it a glyph sheet costs more to rasterise than the sharpness is worth.
    private const int MaxSize = 160;
    private readonly string _regularPath, _boldPath;
    private readonly Font?[] _regular = new Font?[MaxSize + 1];
    private readonly Font?[] _bold = new Font?[MaxSize + 1];
    private readonly bool[] _wantRegular = new bool[MaxSize + 1], _wantBold = new bool[MaxSize + 1];
    private readonly bool[] _usedRegular = new bool[MaxSize + 1], _usedBold = new bool[MaxSize + 1];
    private int _wanted;
    private static readonly int[] Codepoints = BuildCodepoints();
    // Glyph index by codepoint: LoadFontEx keeps the order of the codepoints it is given, at every size.
    private static readonly Dictionary<int, int> IndexOf = BuildIndex();
    private static readonly int QuestionMark = IndexOf['?'];

    public UiFonts(string fontsFolder)
    {
        _regularPath = Path.Combine(fontsFolder, "Comfortaa-Regular.ttf");
        _boldPath = Path.Combine(fontsFolder, "Comfortaa-Bold.ttf");
        foreach (var p in new[] { _regularPath, _boldPath })
            if (!File.Exists(p)) throw new FileNotFoundException($"UI font '{p}' is missing.", p);
    }

    /// <summary>The atlas size used for text drawn <paramref name="pixels"/> high.</summary>
    public static int Quantize(float pixels)
    {
        int px = (int)MathF.Ceiling(pixels - 0.01f);
        if (px <= 32) return Math.Max(px, 6);
        if (px <= 96) return (px + 3) / 4 * 4;
        return Math.Min((px + 15) / 16 * 16, MaxSize);
    }

    /// <summary>The sheet for <paramref name="size"/>, made now if it is not yet.</summary>
    public Font Get(bool bold, int size)
    {
        var table = bold ? _bold : _regular;
        size = Math.Clamp(size, 6, MaxSize);
        (bold ? _usedBold : _usedRegular)[size] = true;
        return table[size] ?? Make(bold, size);
    }

    /// <summary>
    /// The sheet for <paramref name="size"/> when it is made; otherwise the nearest one made (the text painter
    /// scales glyphs to the size asked for) and the size is made by a later <see cref="MakeOneWanted"/>. Made
    /// now only when no sheet of that weight exists yet.
    /// </summary>
    public Font GetForDrawing(bool bold, int size)
    {
        var table = bold ? _bold : _regular;
        size = Math.Clamp(size, 6, MaxSize);
        var used = bold ? _usedBold : _usedRegular;
        used[size] = true;
        if (table[size] is { } f) return f;
        int near = Nearest(table, size);
        if (near < 0) return Make(bold, size);
        var want = bold ? _wantBold : _wantRegular;
        if (!want[size]) { want[size] = true; _wanted++; }
        used[near] = true;
        return table[near]!.Value;
    }

    /// <summary>
    /// Lets go of every sheet nothing was drawn with since the last call, and starts counting afresh. Run at
    /// level load, before the new level's sizes are asked for: what a level's labels and animated texts made
    /// does not pile up level after level.
    /// </summary>
    public void ReleaseUnused()
    {
        for (int k = 0; k < 2; k++)
        {
            var table = k == 0 ? _bold : _regular;
            var used = k == 0 ? _usedBold : _usedRegular;
            for (int i = 0; i < table.Length; i++)
            {
                if (!used[i] && table[i] is { } f) { Raylib.UnloadFont(f); table[i] = null; }
                used[i] = false;
            }
        }
    }

    /// <summary>Makes one sheet that drawing asked for and did not find; false when none is waiting.</summary>
    public bool MakeOneWanted()
    {
        if (_wanted == 0) return false;
        for (int k = 0; k < 2; k++)
        {
            var want = k == 0 ? _wantBold : _wantRegular;
            int size = Array.IndexOf(want, true);
            if (size < 0) continue;
            want[size] = false;
            _wanted--;
            if ((k == 0 ? _bold : _regular)[size] is null) Make(k == 0, size);
            return true;
        }
        _wanted = 0;
        return false;
    }

    /// <summary>
    /// The index of the made entry nearest to <paramref name="size"/>, the larger one on a tie (a sheet scaled
    /// down stays sharper than one scaled up); -1 when none is made.
    /// </summary>
    internal static int Nearest<T>(T?[] table, int size) where T : struct
    {
        for (int d = 0; d < table.Length; d++)
        {
            if (size + d < table.Length && table[size + d].HasValue) return size + d;
            if (size - d >= 0 && table[size - d].HasValue) return size - d;
        }
        return -1;
    }

    private Font Make(bool bold, int size)
    {
        var table = bold ? _bold : _regular;
        var font = Raylib.LoadFontEx(bold ? _boldPath : _regularPath, size, Codepoints, Codepoints.Length);
        if (font.GlyphCount != Codepoints.Length) throw new InvalidOperationException($"UI font '{(bold ? _boldPath : _regularPath)}' could not be loaded at {size} px.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // The glyphs' own bitmaps are only needed to build the sheet; the text painter draws from the sheet.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        table[size] = font;
        return font;
    }

    public static int GlyphIndex(int codepoint) => codepoint < 128 && codepoint >= 32 ? codepoint - 32 : IndexOf.GetValueOrDefault(codepoint, QuestionMark);

    /// <summary>Horizontal advance of one glyph at the font's own size.</summary>
    public static float Advance(in Font font, int index)
    {
        var g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);          // must stay first: GlyphIndex relies on it
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x00D7]);
        return list.Distinct().ToArray();
    }

    private static Dictionary<int, int> BuildIndex()
    {
        var d = new Dictionary<int, int>();
        for (int i = 0; i < Codepoints.Length; i++) d[Codepoints[i]] = i;
        return d;
    }

    public void Dispose()
    {
        foreach (var table in new[] { _regular, _bold })
            for (int i = 0; i < table.Length; i++)
                if (table[i] is { } f) { Raylib.UnloadFont(f); table[i] = null; }
    }
}
