namespace Spotless.Game.ContentChecks;

/// <summary>What the checks found in one level file: its problems, and notes (sizes, worst figures) for a log.</summary>
public sealed class LevelReport(string file)
{
    public string File { get; } = file;
    public List<ContentProblem> Problems { get; } = new();
    public List<string> Notes { get; } = new();

    public void Add(string? objectPath, string? field, string message) => Problems.Add(new ContentProblem(File, objectPath, field, message));
    public void Note(string text) => Notes.Add($"{File}: {text}");

    /// <summary>The problems one to a line, for an assertion message.</summary>
    public override string ToString() => string.Join("\n", Problems);
}
