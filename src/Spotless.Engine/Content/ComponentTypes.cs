using System.Reflection;

namespace Spotless.Engine;

/// <summary>
/// Component classes by name across the engine and every assembly that builds on it (the game, tests).
/// A simple name must be unique; a namespaced name ("Vorbel.Deformer.MeshDeformer") picks one exactly.
/// </summary>
internal sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> _bySimple = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFull = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _indexed = new();
    private readonly object _lock = new();

    public ComponentTypes(IEnumerable<Assembly>? extra)
    {
        LoadSiblingAssemblies();
        if (extra is not null) foreach (var a in extra) Index(a);
        Refresh();
    }

    /// <summary>The component type named <paramref name="name"/>; throws <see cref="KeyNotFoundException"/> or
    /// <see cref="AmbiguousMatchException"/> with a message fit for a content error.</summary>
    public Type Resolve(string name)
    {
        lock (_lock)
        {
            if (TryResolve(name, out var t)) return t;
            Refresh(); // an assembly may have loaded since the last look
            if (TryResolve(name, out t)) return t;
        }
        throw new KeyNotFoundException($"unknown component type '{name}'");
    }

    private bool TryResolve(string name, out Type type)
    {
        string key = name.Replace('+', '.');
        if (_byFull.TryGetValue(key, out type!)) return true;
        if (_bySimple.TryGetValue(key, out var list))
        {
            if (list.Count > 1)
                throw new AmbiguousMatchException($"component type '{name}' is ambiguous: it could be {string.Join(" or ", list.Select(Full).Order(StringComparer.Ordinal))}; use the namespaced name");
            type = list[0];
            return true;
        }
        return false;
    }

    private void Refresh()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Index(a);
    }

    private void Index(Assembly a)
    {
        if (!_indexed.Add(a) || a.IsDynamic || !BuildsOnEngine(a)) return;
        Type?[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || t.ContainsGenericParameters || t == typeof(Transform) || !typeof(Component).IsAssignableFrom(t)) continue;
            if (_byFull.TryAdd(Full(t), t))
            {
                if (!_bySimple.TryGetValue(t.Name, out var list)) _bySimple[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
    }

    private static string Full(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private static bool BuildsOnEngine(Assembly a)
    {
        var engine = typeof(Component).Assembly;
        if (a == engine) return true;
        string engineName = engine.GetName().Name!;
        foreach (var r in a.GetReferencedAssemblies()) if (r.Name == engineName) return true;
        return false;
    }

    // The game's assembly may not be loaded yet when the first level is built (nothing has touched its types),
    // so the assemblies that ship next to the engine are loaded up front.
    private static void LoadSiblingAssemblies()
    {
        var dir = Path.GetDirectoryName(typeof(Component).Assembly.Location);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.OrdinalIgnoreCase);
        foreach (var path in Directory.EnumerateFiles(dir, "Spotless.*.dll"))
        {
            string simple = Path.GetFileNameWithoutExtension(path);
            if (loaded.Contains(simple)) continue;
            try { Assembly.Load(AssemblyName.GetAssemblyName(path)); }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException) { }
        }
    }
}
