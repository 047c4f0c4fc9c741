namespace Spotless.Engine;

/// <summary>
/// What a store's values must look like beyond their type. A file holding a value that breaks a rule is
/// treated as damaged (set aside, the backup used), and a write of such a value is refused, so a bad number
/// never reaches the player's screen or the disk.
/// </summary>
public sealed class StoreRules
{
    /// <summary>No rules: every float the format can hold, NaN and infinities included, round-trips.</summary>
    public static readonly StoreRules None = new();

    /// <summary>Floats must be finite numbers.</summary>
    public bool FiniteFloats { get; init; }

    /// <summary>Why <paramref name="value"/> may not be stored under <paramref name="key"/>, or null when it may.</summary>
    public string? Check(string key, float value)
        => FiniteFloats && !float.IsFinite(value) ? $"\"{key}\" holds {FloatName(value)}, which is not a usable number" : null;

    private static string FloatName(float f) => float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity";
}
