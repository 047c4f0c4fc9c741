/*
 * Turns a Text into textured glyph quads in two stages. Draw picks a font for the size the text
 * has on screen and has BreakLines fill a reused line buffer; DrawLines then walks that buffer,
 * eight times for an outline and once for the fill. Positions and widths stay in node pixels until
 * the quad is drawn. The buffer holds only the latest layout, so BlockHeight and DrawLines need a
 * Layout call first, with the same string, font and size.
 */
using System.Numerics;
using Raylib_cs;
using Spotless.Engine;
using Color = Spotless.Engine.Color;
using Rect = Spotless.Engine.Rect;

namespace Spotless.Desktop.Ui;

/// <summary>
/// Lays out and draws <see cref="Text"/> with the bundled font: lines at '\n' and, with wrap, at spaces;
/// alignment in the rectangle; optional shrink to fit and outline. Glyphs are quads through
/// <see cref="UiDraw"/>, snapped to whole pixels on screen canvases. Reuses its line buffer: no garbage.
/// </summary>
internal sealed unsafe class UiTextPainter(UiFonts fonts)
{
    internal struct Line { public int start, end; public float width; }
    private Line[] _lines = new Line[16];
    private int _lineCount;

    public void Draw(in UiSpace space, Text t, in Rect r, float nodeScale)
    {
        var s = t.textSpan;
        var color = t.drawColor;
        if (s.Length == 0 || color.a <= 0f) return;
        float size = t.fontSize * nodeScale;                 // in node pixels
        float screenScale = space.PixelScale(r.center);      // screen pixels per node pixel
        // Also drops text behind the camera, where PixelScale gives 0, before a font is asked for.
        if (size * screenScale < 2f) return;

        var font = fonts.GetForDrawing(t.bold, UiFonts.Quantize(size * screenScale));
        Layout(s, font, size, t.wrap ? r.width : float.MaxValue, out float maxWidth);
        if (t.shrinkToFit)
        {
            float blockH = BlockHeight(size);
            // The tighter of the two ratios wins: a 200 wide line in a 125 wide rectangle gives
            // 0.625 if the height fits. The small floors keep an empty width from dividing by
            // zero.
            float k = MathF.Min(1f, MathF.Min(r.width / MathF.Max(maxWidth, 1e-3f), r.height / MathF.Max(blockH, 1e-3f)));
            if (k < 1f)
            {
                // Shrinking stops at half size, so longer text still overflows. The new size
                // changes advances and wrapping, hence the second layout.
                size *= MathF.Max(k, 0.5f);
                font = fonts.GetForDrawing(t.bold, UiFonts.Quantize(size * screenScale));
                Layout(s, font, size, t.wrap ? r.width : float.MaxValue, out maxWidth);
            }
        }

        if (t.outlineWidth > 0f && t.outlineColor.a > 0f)
        {
            float o = t.outlineWidth * nodeScale;
            var oc = t.outlineColor.WithAlpha(t.outlineColor.a * color.a);
            // Copies at 45 degree steps go first, so that the fill covers their middle.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                DrawLines(space, s, font, size, r, t.alignment, new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, oc);
            }
        }
        DrawLines(space, s, font, size, r, t.alignment, Vector2.Zero, color);
    }

    /// <summary>
    /// The last line adds no spacing: three lines at size 20 take 2 * 24 + 20 = 68.
    /// </summary>
    private float BlockHeight(float size) => (_lineCount - 1) * size * 1.2f + size;

    private void Layout(ReadOnlySpan<char> s, in Font font, float size, float wrapWidth, out float maxWidth)
        => _lineCount = BreakLines(s, new FontAdvance(font, size / font.BaseSize), wrapWidth, ref _lines, out maxWidth);

    /// <summary>How far the pen moves for one character, in node pixels.</summary>
    internal interface IAdvance { float Of(char c); }

    private readonly struct FontAdvance(Font font, float k) : IAdvance
    {
        public float Of(char c) => UiFonts.Advance(font, UiFonts.GlyphIndex(c)) * k;
    }

    /// <summary>
    /// Breaks <paramref name="s"/> into lines at '\n' and, past <paramref name="wrapWidth"/>, at the last space
    /// (a word wider than the line stays whole); a line's width leaves out the space it broke at. Returns the
    /// line count; <paramref name="lines"/> grows as needed.
    /// </summary>
    internal static int BreakLines<T>(ReadOnlySpan<char> s, in T advance, float wrapWidth, ref Line[] lines, out float maxWidth) where T : IAdvance
    {
        int count = 0;
        maxWidth = 0;
        int start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n') { AddLine(ref lines, ref count, start, i, width, ref maxWidth); start = i + 1; width = 0; lastSpace = -1; continue; }
            float adv = advance.Of(ch);
            // Taken before the space's own advance is added, which keeps the space out of the
            // broken line's width.
            if (ch == ' ') { lastSpace = i; widthAtSpace = width; }
            width += adv;
            // A space that opens the line is no break point, as breaking there would add an empty
            // line.
            if (width > wrapWidth && lastSpace > start)
            {
                AddLine(ref lines, ref count, start, lastSpace, widthAtSpace, ref maxWidth);
                start = lastSpace + 1;
                // Carries over what follows the space. With advances of 10 and a wrap width of 35,
                // "aa bb" reaches 40 at the first b: the line "aa" is 20 wide and 40 - 30 = 10
                // remains.
                width -= widthAtSpace + advance.Of(' ');
                lastSpace = -1;
            }
        }
        // Runs even for an empty remainder, so text ending in '\n' gets an empty last line.
        AddLine(ref lines, ref count, start, s.Length, width, ref maxWidth);
        return count;
    }

    private static void AddLine(ref Line[] lines, ref int count, int start, int end, float width, ref float maxWidth)
    {
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = new Line { start = start, end = end, width = width };
        maxWidth = MathF.Max(maxWidth, width);
    }

    private void DrawLines(in UiSpace space, ReadOnlySpan<char> s, in Font font, float size, in Rect r, TextAnchor align, Vector2 offset, Color color)
    {
        float k = size / font.BaseSize;
        float lineH = size * 1.2f;
        float blockH = BlockHeight(size);
        // Anchors count row by row: 5 gives column 2, row 1, which is right and middle.
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - blockH) * 0.5f, _ => r.y + r.height - blockH } + offset.Y;
        var tex = font.Texture;
        float tw = tex.Width, th = tex.Height;
        float pad = font.GlyphPadding;
        for (int li = 0; li < _lineCount; li++, y += lineH)
        {
            var line = _lines[li];
            float x = col switch { 0 => r.x, 1 => r.x + (r.width - line.width) * 0.5f, _ => r.x + r.width - line.width } + offset.X;
            float penY = y;
            if (!space.world) { x = MathF.Round(x); penY = MathF.Round(y); }
            for (int i = line.start; i < line.end; i++)
            {
                int gi = UiFonts.GlyphIndex(s[i]);
                var g = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (s[i] != ' ' && rec.Width > 0)
                {
                    float gx = x + (g.OffsetX - pad) * k, gy = penY + (g.OffsetY - pad) * k;
                    // Only the quad is rounded; x keeps its fraction, so rounding errors don't add
                    // up along the line.
                    if (!space.world) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
                    // The padding widens the quad and its texture area alike, so the glyph keeps
                    // its scale.
                    var dst = new Rect(gx, gy, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                    var uv = new Rect((rec.X - pad) / tw, (rec.Y - pad) / th, (rec.Width + 2 * pad) / tw, (rec.Height + 2 * pad) / th);
                    UiDraw.TexturedQuad(space, dst, uv, tex.Id, color);
                }
                // Spaces move the pen too, by the same advance Layout measured, so alignment
                // matches the stored width.
                x += UiFonts.Advance(font, gi) * k;
            }
        }
    }
}
