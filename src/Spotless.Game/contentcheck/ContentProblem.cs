namespace Spotless.Game.ContentChecks;

/// <summary>
/// One thing wrong with the content: the file (relative to the content folder), the object path and the field
/// where known, and what is wrong. The checker prints one per line; the tests assert there are none.
/// </summary>
public sealed record ContentProblem(string File, string? ObjectPath, string? Field, string Message)
{
    public override string ToString()
    {
        var where = ObjectPath is null ? "" : Field is null ? $"object '{ObjectPath}': " : $"object '{ObjectPath}', field '{Field}': ";
        return $"{File}: {where}{Message}";
    }
}
