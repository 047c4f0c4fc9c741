namespace Spotless.Engine;

/// <summary>
/// Bad content: a malformed or missing file, an unknown type or field, a value of the wrong kind, a broken
/// reference. The message names the file, and where known the object path, the component and the field.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? component, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, component, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Problem = problem;
    }

    /// <summary>The content file, relative to the content root ("scenes/level1.json").</summary>
    public string File { get; }
    public string? ObjectPath { get; }
    public string? Component { get; }
    public string? Field { get; }
    public string Problem { get; }

    private static string Compose(string file, string? objectPath, string? component, string? field, string problem)
    {
        var parts = new List<string>(3);
        if (objectPath is not null) parts.Add($"object '{objectPath}'");
        if (component is not null) parts.Add($"component {component}");
        if (field is not null) parts.Add($"field '{field}'");
        return parts.Count == 0 ? $"{file}: {problem}" : $"{file}: {string.Join(", ", parts)}: {problem}";
    }
}
