namespace Spotless.Engine;

/// <summary>
/// Lets content files set a non-public field or property. Public fields and public settable properties are
/// authored without it; everything else stays run-time state the loader refuses to touch.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>A number content must write as at least <see cref="Min"/>; a smaller one fails the load, naming the field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AtLeastAttribute(double min) : Attribute
{
    public double Min { get; } = min;
}

/// <summary>
/// A number content must write as at most <see cref="Max"/>: for counts that size a buffer, so a slip of a few
/// zeros fails the load instead of taking the memory.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AtMostAttribute(double max) : Attribute
{
    public double Max { get; } = max;
}
