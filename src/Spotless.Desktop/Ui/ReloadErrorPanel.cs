using System.Text;
using Raylib_cs;
using Spotless.Engine;
using Color = Raylib_cs.Color;

namespace Spotless.Desktop.Ui;

/// <summary>
/// With --watch: the load error of the file being edited, over the still-running last good level: the file,
/// the object, the component and field, the line of the file and what is wrong. The texts are encoded once
/// per error, so showing them allocates nothing per frame.
/// </summary>
internal sealed unsafe class ReloadErrorPanel
{
    private ContentException? _shown;
    private byte[][] _lines = [];

    public void Draw(ContentException? error, (int Line, string Text)? line)
    {
        if (error is null) { _shown = null; return; }
        if (!ReferenceEquals(error, _shown))
        {
            _shown = error;
            var texts = new List<string> { "Not reloaded: the level keeps running the last good files", $"file    {error.File}" };
            if (error.ObjectPath is not null) texts.Add($"object  {error.ObjectPath}");
            if (error.Component is not null || error.Field is not null)
                texts.Add($"field   {string.Join(".", new[] { error.Component, error.Field }.Where(s => s is not null))}");
            if (line is { } l) texts.Add($"line {l.Line}: {Clip(l.Text, 90)}");
            foreach (var part in Wrap(error.Problem, 96)) texts.Add(part);
            _lines = texts.Select(Encode).ToArray();
        }
        int w = Raylib.GetRenderWidth();
        int panelW = Math.Min(w - 32, 1100), h = 24 + _lines.Length * 26;
        int x = (w - panelW) / 2, y = 16;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, panelW, h), 0.08f, 6, new Color(120, 24, 24, 235));
        for (int i = 0; i < _lines.Length; i++)
            fixed (byte* p = _lines[i]) Raylib.DrawText((sbyte*)p, x + 16, y + 12 + i * 26, 20, i == 0 ? Color.Yellow : Color.RayWhite);
    }

    private static string Clip(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";

    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + word.Length + 1 > width) { yield return line.ToString(); line.Clear(); }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    private static byte[] Encode(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
