using System.Collections.Concurrent;
using System.Reflection;

namespace Spotless.Engine;

/// <summary>One field or property that content may set.</summary>
internal sealed class AuthoredMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public AuthoredMember(FieldInfo f) : this(f.Name, f.FieldType, f) => _field = f;
    public AuthoredMember(PropertyInfo p) : this(p.Name, p.PropertyType, p) => _property = p;

    private AuthoredMember(string name, Type type, MemberInfo m)
    {
        Name = name;
        Type = type;
        Min = m.GetCustomAttribute<AtLeastAttribute>()?.Min;
        Max = m.GetCustomAttribute<AtMostAttribute>()?.Max;
    }

    public string Name { get; }
    public Type Type { get; }
    /// <summary>The smallest value content may write, from <see cref="AtLeastAttribute"/>.</summary>
    public double? Min { get; }
    /// <summary>The largest value content may write, from <see cref="AtMostAttribute"/>.</summary>
    public double? Max { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>
/// The members content may set on a type, by exact code name: public instance fields, public settable
/// properties, and non-public ones marked <see cref="AuthoredAttribute"/>. The engine's own bookkeeping in the
/// component bases (name, tag) is left out; a behaviour's <c>enabled</c> flag is authorable.
/// </summary>
internal static class AuthoredMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, AuthoredMember>> Cache = new();

    public static Dictionary<string, AuthoredMember> Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static Dictionary<string, AuthoredMember> Collect(Type type)
    {
        var map = new Dictionary<string, AuthoredMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first, so a member hidden with `new` is the one authored.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute))) map.TryAdd(f.Name, new AuthoredMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is null) continue;
                if (p.SetMethod.IsPublic || p.IsDefined(typeof(AuthoredAttribute))) map.TryAdd(p.Name, new AuthoredMember(p));
            }
        }
        return map;
    }
}
