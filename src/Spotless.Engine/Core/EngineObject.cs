using System.Diagnostics.CodeAnalysis;

namespace Spotless.Engine;

/// <summary>
/// Base of everything the engine can destroy (scene objects and components). A destroyed object stays
/// reachable through old references but reads as absent: test with <see cref="EngineObjectExtensions.Alive"/>,
/// never with <c>== null</c>, <c>?.</c> or <c>??</c>, which only see null.
/// </summary>
public abstract class EngineObject
{
    /// <summary>False once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsAlive { get; private protected set; } = true;

    public abstract string name { get; set; }

    public override string ToString() => IsAlive ? name : $"{name} (destroyed)";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object it names has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsAlive;
}
