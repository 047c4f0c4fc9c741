using Spotless.Desktop.Ui;

namespace Spotless.Desktop.Tests;

/// <summary>Line breaking and widths of the text painter, with a made-up font where every glyph is 10 px wide and a space 5 px.</summary>
public class TextLayoutTests
{
    private readonly struct Mono : UiTextPainter.IAdvance
    {
        public float Of(char c) => c == ' ' ? 5f : 10f;
    }

    [Theory]
    // text, wrap width, expected lines as "text:width" joined by '|', widest line
    [InlineData("Hello", float.MaxValue, "Hello:50", 50f)]
    [InlineData("ab\ncde", float.MaxValue, "ab:20|cde:30", 30f)]
    [InlineData("ab cd ef", float.MaxValue, "ab cd ef:70", 70f)]
    [InlineData("ab cd ef", 50f, "ab cd:45|ef:20", 45f)]          // the break's space counts on neither line
    [InlineData("ab cd ef", 30f, "ab:20|cd:20|ef:20", 20f)]
    [InlineData("abcdefgh ij", 40f, "abcdefgh:80|ij:20", 80f)]    // a word wider than the line stays whole
    [InlineData("ab\n\ncd", float.MaxValue, "ab:20|:0|cd:20", 20f)]
    [InlineData("", float.MaxValue, ":0", 0f)]
    public void Text_breaks_at_newlines_and_at_the_last_space_that_fits(string text, float wrap, string expected, float widest)
    {
        var lines = new UiTextPainter.Line[1]; // grows as needed
        int n = UiTextPainter.BreakLines(text, new Mono(), wrap, ref lines, out float max);
        var got = string.Join("|", lines.Take(n).Select(l => $"{text[l.start..l.end]}:{l.width:0.#}"));
        Assert.Equal(expected, got);
        Assert.Equal(widest, max);
    }
}
