/*
 * Paints a text panel near the top of the window from a level reloader's state, an error taking
 * precedence over check results. Draw picks the source on each call; DrawError or DrawChecks
 * rebuilds the shared _lines only when handed a different object from _shown, and Panel then
 * paints whatever _lines holds. A result altered in place would therefore keep its old text on
 * screen.
 */
using System.Text;
using Raylib_cs;
using Spotless.Engine;
using Color = Raylib_cs.Color;

namespace Spotless.Desktop.Ui;

/// <summary>
/// With --watch: the load error of the file being edited, over the still-running last good level: the file,
/// the object, the component and field, the line of the file and what is wrong; or, after a good reload, what
/// the level checks found (for a few seconds when nothing). The texts are encoded once per reload, so showing
/// them allocates nothing per frame.
/// </summary>
internal sealed unsafe class ReloadErrorPanel
{
    private const double AllClearSeconds = 4;
    /// <summary>
    /// The exception or report _lines was built from, compared by reference. Draw clears it when
    /// there is neither, so a result that comes back is encoded again.
    /// </summary>
    private object? _shown;
    private byte[][] _lines = [];
    private bool _warning;
    private double _shownAt;

    public void Draw(Spotless.Game.Authoring.LevelReloader reloader, double now)
    {
        if (reloader.Error is { } error) DrawError(error, reloader.ErrorLine);
        else if (reloader.Checks is { } checks) DrawChecks(checks, now);
        else _shown = null;
    }

    private void DrawChecks(Spotless.Game.ContentChecks.LevelReport checks, double now)
    {
        if (!ReferenceEquals(checks, _shown))
        {
            _shown = checks;
            _shownAt = now;
            _warning = checks.Problems.Count > 0;
            var texts = new List<string>
            {
                _warning ? $"Reloaded; the level checks found {checks.Problems.Count} problem(s):" : "Reloaded; the level checks found no problems",
            };
            // The cap counts problems, not rows: a long one wraps into several.
            foreach (var p in checks.Problems.Take(6)) texts.AddRange(Wrap(p.ToString(), 96));
            if (checks.Problems.Count > 6) texts.Add($"… and {checks.Problems.Count - 6} more (all of them are in the log)");
            _lines = texts.Select(Encode).ToArray();
        }
        // Shown at 10 s, a clean report is still drawn at 14 s and then hidden. _shown stays set,
        // so the same report cannot restart the timer.
        if (!_warning && now - _shownAt > AllClearSeconds) return;
        Panel(_warning ? new Color(130, 90, 10, 235) : new Color(20, 100, 50, 220));
    }

    private void DrawError(ContentException error, (int Line, string Text)? line)
    {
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
        Panel(new Color(120, 24, 24, 235));
    }

    private void Panel(Color back)
    {
        int w = Raylib.GetRenderWidth();
        // Three rows give 24 + 3 * 26 = 102 pixels of height.
        int panelW = Math.Min(w - 32, 1100), h = 24 + _lines.Length * 26;
        int x = (w - panelW) / 2, y = 16;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, panelW, h), 0.08f, 6, back);
        for (int i = 0; i < _lines.Length; i++)
            fixed (byte* p = _lines[i]) Raylib.DrawText((sbyte*)p, x + 16, y + 12 + i * 26, 20, i == 0 ? Color.Yellow : Color.RayWhite);
    }

    /// <summary>
    /// The ellipsis counts towards n: 91 characters at n = 90 become 89 plus the ellipsis.
    /// </summary>
    private static string Clip(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";

    /// <summary>
    /// Breaks only at spaces, so a word longer than width gets an overlong row of its own. Empty
    /// text yields no row.
    /// </summary>
    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            // The 1 is the joining space: 90 characters plus a 5-letter word make 96 and fit.
            if (line.Length > 0 && line.Length + word.Length + 1 > width) { yield return line.ToString(); line.Clear(); }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    private static byte[] Encode(string s)
    {
        // The extra byte stays zero and ends the C string that DrawText reads.
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
