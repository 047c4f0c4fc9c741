/*
 * Finds by reflection which lifecycle hooks a type overrides, as a bit mask. A lookup goes through
 * a process-wide cache; a miss tests the type against each row of the hook table. A new hook needs
 * both an enum bit and a row.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Spotless.Engine;

[Flags]
internal enum HookMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnTriggerEnter = 1 << 8,
    OnTriggerExit = 1 << 9,
    OnCollisionStay = 1 << 10,
}

/// <summary>Works out once per type which lifecycle hooks it overrides.</summary>
internal static class HookTable
{
    /// <summary>
    /// Worlds on different threads share this; two that miss together may both compute, with equal
    /// results.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();
    /// <summary>
    /// A row that matches no method leaves its bit unset, without an error.
    /// </summary>
    private static readonly (string Name, HookMask Mask, Type[] Args)[] Hooks =
    [
        ("Awake", HookMask.Awake, Type.EmptyTypes),
        ("OnEnable", HookMask.OnEnable, Type.EmptyTypes),
        ("Start", HookMask.Start, Type.EmptyTypes),
        ("FixedUpdate", HookMask.FixedUpdate, Type.EmptyTypes),
        ("Update", HookMask.Update, Type.EmptyTypes),
        ("LateUpdate", HookMask.LateUpdate, Type.EmptyTypes),
        ("OnDisable", HookMask.OnDisable, Type.EmptyTypes),
        ("OnDestroy", HookMask.OnDestroy, Type.EmptyTypes),
        ("OnTriggerEnter", HookMask.OnTriggerEnter, [typeof(Collider)]),
        ("OnTriggerExit", HookMask.OnTriggerExit, [typeof(Collider)]),
        ("OnCollisionStay", HookMask.OnCollisionStay, [typeof(Collision)]),
    ];

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        foreach (var (name, bit, args) in Hooks)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            // Overrides inherited from an intermediate class count; a method that only shares the
            // name, or hides the hook with new, has another base definition and doesn't.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                mask |= bit;
        }
        // Overriding just Update and OnDestroy gives 16 + 128 = 144.
        return mask;
    }
}
