using System.Collections.Concurrent;
using System.Reflection;

namespace Spotless.Engine;

internal sealed partial class ContentBuilder
{
    private static readonly ConcurrentDictionary<Type, MethodInfo?> ValidateHooks = new();

    /// <summary>
    /// A component with a parameterless <c>OnValidate</c> method hears, once per build and after every authored
    /// value of the file is in place, that content set its values: the moment an authoring tool would call it.
    /// A hose, say, pins its rest shape's ends to where its two ends were placed. The objects are still
    /// detached: only transforms and authored values may be used, no world.
    /// </summary>
    private void RunValidateHooks()
    {
        var seen = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var fs in _fieldSets)
        {
            var target = fs.Target;
            if (!seen.Add(target)) continue;
            var hook = ValidateHooks.GetOrAdd(target.GetType(), static t =>
                t.GetMethod("OnValidate", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
            if (hook is null) continue;
            try { hook.Invoke(target, null); }
            catch (TargetInvocationException ex)
            {
                var ctx = new Ctx(fs.Scope, target.sceneObject, fs.TypeName, "");
                throw ctx.Fail($"OnValidate failed: {ex.InnerException?.Message}", ex.InnerException);
            }
        }
    }
}
