using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// A 64-bit hash of a world's state, the same on every machine and in every process (FNV-1a over exact bit
/// patterns; <see cref="HashCode"/> is seeded per process): the clocks, every live object's name, activity
/// and local transform in load order, the vertices of every mesh shown (so cleaned dirt counts), and both
/// stores. Two runs that reach the same fingerprint reached the same state; replays compare them.
/// </summary>
public static class WorldFingerprint
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Compute(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ulong h = Offset;
        var t = world.Time;
        Mix(ref h, t.frameCount);
        Mix(ref h, BitConverter.DoubleToInt64Bits(t.frameTimeAsDouble));
        Mix(ref h, BitConverter.DoubleToInt64Bits(t.fixedTimeAsDouble));
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var o in world.LiveObjects())
        {
            if (IsDriver(o)) continue;
            Mix(ref h, o.name);
            Mix(ref h, o.activeSelf ? 1 : 0);
            var tr = o.transform;
            Mix(ref h, tr.localPosition);
            var q = tr.localRotation;
            Mix(ref h, new Vector3(q.X, q.Y, q.Z));
            Mix(ref h, BitConverter.SingleToInt32Bits(q.W));
            Mix(ref h, tr.localScale);
            if (o.GetComponent<MeshFilter>() is { } f && f.Alive() && f.sharedMesh is { } m && meshes.Add(m))
                foreach (var v in m.Vertices) Mix(ref h, v);
        }
        var prefs = new List<StoredEntry>();
        var saves = new List<StoredEntry>();
        if (world.Stores.TryCopyEntries(prefs, saves))
            foreach (var e in prefs.Concat(saves))
            {
                Mix(ref h, e.Key);
                Mix(ref h, e.Bits);
            }
        return h;
    }

    private static bool IsDriver(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c.GetType().IsDefined(typeof(InputDriverAttribute), inherit: false)) return true;
        return false;
    }

    private static void Mix(ref ulong h, long v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= Prime;
        }
    }

    private static void Mix(ref ulong h, int v) => Mix(ref h, (long)(uint)v);

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, string s)
    {
        foreach (char c in s) Mix(ref h, (int)c);
        Mix(ref h, -1);
    }
}

/// <summary>
/// Marks a behaviour that only feeds input to the game (the autopilot). Its object is left out of
/// <see cref="WorldFingerprint"/>: a replay feeds the same recorded input without it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InputDriverAttribute : Attribute;
