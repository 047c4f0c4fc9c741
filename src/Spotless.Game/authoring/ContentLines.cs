using System.Globalization;
using System.Text.RegularExpressions;
using Spotless.Engine;

namespace Spotless.Game.Authoring;

/// <summary>
/// Finds the line of a content file a load error points at, for the on-screen panel: the line JSON parsing
/// reports, else the field's key after the named object's "name", else the object's "name" line.
/// </summary>
public static partial class ContentLines
{
    [GeneratedRegex(@"at line (\d+)")]
    private static partial Regex ParserLine();

    /// <summary>The 1-based line and its text, or null when the file or the spot cannot be found.</summary>
    public static (int Line, string Text)? Find(string contentRoot, ContentException e)
    {
        string path = Path.Combine(contentRoot, e.File);
        if (!File.Exists(path)) return null;
        var lines = File.ReadAllLines(path);
        int line = Locate(lines, e);
        return line >= 1 && line <= lines.Length ? (line, lines[line - 1].Trim()) : null;
    }

    private static int Locate(string[] lines, ContentException e)
    {
        var m = ParserLine().Match(e.Problem);
        if (m.Success) return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int from = 0;
        if (e.ObjectPath is { } objectPath)
        {
            // Walk down the path: each name is searched for after the one before it.
            foreach (var name in objectPath.Split('/'))
            {
                var key = new Regex($"\"name\"\\s*:\\s*\"{Regex.Escape(name)}\"");
                int at = IndexOf(lines, key, from);
                if (at >= 0) from = at;
            }
        }
        if (e.Field is { } field)
        {
            var key = new Regex($"\"{Regex.Escape(field.Split('.', '[')[0])}\"\\s*:");
            int at = IndexOf(lines, key, from);
            if (at >= 0) return at + 1;
        }
        return from > 0 || e.ObjectPath is not null ? from + 1 : 0;
    }

    private static int IndexOf(string[] lines, Regex key, int from)
    {
        for (int i = from; i < lines.Length; i++)
            if (key.IsMatch(lines[i])) return i;
        return -1;
    }
}
