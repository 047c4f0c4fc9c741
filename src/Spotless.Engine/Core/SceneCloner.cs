using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Spotless.Engine;

/// <summary>Marks data shared by reference between a template and its copies (meshes, materials).</summary>
public interface ISharedAsset { }

/// <summary>A run-time field that a copy made by Instantiate starts without (set to its default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Deep copy of a hierarchy for Instantiate. Every component field is copied; references to objects and
/// components inside the copied hierarchy are pointed at their counterparts, references outside it are kept,
/// lists, arrays and plain data objects are copied, and so are the references inside the game's own structs
/// (a pair of colliders in a list); shared assets (<see cref="ISharedAsset"/>), strings and delegates are shared.
/// </summary>
internal static class SceneCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Func<object, object> ShallowCopy = CreateShallowCopy();

    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CloneStructure(template, map, copies);
        foreach (var c in copies) FixFields(c, map);
        return root;
    }

    public static Component Counterpart(Component template, SceneObject copyRoot)
    {
        int index = template.sceneObject.components.IndexOf(template);
        return copyRoot.components[index];
    }

    private static SceneObject CloneStructure(SceneObject src, Dictionary<object, object> map, List<Component> copies)
    {
        var dst = new SceneObject(src.name) { tag = src.tag, layer = src.layer };
        dst.activeSelfFlag = src.activeSelfFlag;
        dst.transform.CopyLocalFrom(src.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || !c.IsAlive) continue;
            var copy = c.CloneShallow();
            copy.ResetForClone(dst);
            dst.components.Add(copy);
            map[c] = copy;
            copies.Add(copy);
        }
        foreach (var child in src.transform.children)
        {
            var childCopy = CloneStructure(child.sceneObject, map, copies);
            dst.transform.AttachChildUnchecked(childCopy.transform);
        }
        return dst;
    }

    private static void FixFields(object obj, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(obj.GetType()))
        {
            if (f.IsDefined(typeof(NotCopiedAttribute), false))
            {
                f.SetValue(obj, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            var v = f.GetValue(obj);
            if (v is null) continue;
            var nv = Remap(v, map);
            // A struct comes back as the same box with its fields remapped, which still has to be stored.
            if (!ReferenceEquals(v, nv) || f.FieldType.IsValueType) f.SetValue(obj, nv);
        }
    }

    private static object? Remap(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string or Delegate or ISharedAsset or Type: return v;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
        }
        var t = v.GetType();
        if (t.IsValueType)
        {
            if (!HoldsReferences(t)) return v;
            // v is a boxed copy already: point its fields at the copies and hand the box back to be stored.
            FixFields(v, map);
            return v;
        }
        if (map.TryGetValue(v, out var done)) return done;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            map[v] = copy;
            var et = t.GetElementType()!;
            if (!et.IsValueType || HoldsReferences(et)) // arrays of plain values (vertices) are copied whole
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
            return copy;
        }
        if (v is IList list && t.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            map[v] = copy;
            foreach (var item in list) copy.Add(Remap(item, map));
            return copy;
        }
        if (v is IDictionary dict && t.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            map[v] = copy;
            foreach (DictionaryEntry e in dict) copy.Add(Remap(e.Key, map)!, Remap(e.Value, map));
            return copy;
        }
        if (t.Namespace is { } ns && ns.StartsWith("System", StringComparison.Ordinal)) return v; // framework objects (locks, random sources) are shared
        var clone = ShallowCopy(v);
        map[v] = clone;
        FixFields(clone, map);
        return clone;
    }

    /// <summary>Instance fields of the type and its bases, minus the engine's own bookkeeping in the component bases.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(object) && cur != typeof(ValueType); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType || HoldsReferences(f.FieldType) || f.IsDefined(typeof(NotCopiedAttribute), false)) list.Add(f);
        }
        return list.ToArray();
    });

    /// <summary>
    /// A struct of the game's own that carries references to remap. The framework's structs (spans of memory,
    /// handles, tokens) are shared as they are, like its objects.
    /// </summary>
    private static bool HoldsReferences(Type valueType) => RefStructCache.GetOrAdd(valueType, static t =>
        !t.IsPrimitive && !t.IsEnum && !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)
        && (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!);

    private static readonly ConcurrentDictionary<Type, bool> RefStructCache = new();

    private static Func<object, object> CreateShallowCopy()
    {
        var mi = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return mi.CreateDelegate<Func<object, object>>();
    }
}
