using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spotless.Engine;

public sealed partial class PhysicsWorld
{
    // The physics library keeps working lists, look-ups and pools that it grows to the largest step seen so
    // far (contacts sorted by island, the body-to-island map, arbiters by pair). It offers no way to size them,
    // so they are found once on its world and sized ahead here: with room for twice what the world holds,
    // re-sized only after the world has grown by half since, so steady play never grows them mid-step.
    private List<(object Target, MethodInfo Ensure, bool PerShard)>? _libraryLists;
    private int _reservedFor;
    private int _shardCount = 1;

    /// <summary>How many entries the library's working lists were last sized for (diagnostics and tests).</summary>
    internal int libraryReserve => _reservedFor;

    /// <summary>Number of library containers that are sized ahead (diagnostics and tests).</summary>
    internal int libraryListCount => _libraryLists?.Count ?? 0;

    private List<(object Target, MethodInfo Ensure, bool PerShard)> FindLibraryLists()
    {
        var found = new List<(object Target, MethodInfo Ensure, bool PerShard)>();
        Scan(_jw, found);
        // The broad phase's own lists: the proxies moved in a step, its free nodes, its query scratch.
        Scan(_jw.DynamicTree, found);
        return found;
    }

    private void Scan(object owner, List<(object Target, MethodInfo Ensure, bool PerShard)> found)
    {
        foreach (var f in owner.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
        {
            // Continuous-collision bookkeeping stays small: it serves fast bodies only.
            if (f.Name.StartsWith("ccd", StringComparison.Ordinal)) continue;
            var value = f.GetValue(owner);
            if (value is null) continue;
            if (Ensure(value.GetType()) is { } ensure) { found.Add((value, ensure, false)); continue; }
            // A sharded look-up holds one dictionary per shard.
            if (value.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(value) is Array shards)
            {
                _shardCount = Math.Max(_shardCount, shards.Length);
                foreach (var shard in shards)
                    if (shard is not null && Ensure(shard.GetType()) is { } e) found.Add((shard, e, true));
            }
        }
    }

    [ThreadStatic] private static bool t_narrowPhaseWarm;

    // The library's deep-contact solver keeps working memory per thread, made on the first deep contact it
    // meets. Two overlapping spheres solved once when a world is made bring it in at load, not in play.
    private static void WarmNarrowPhase()
    {
        if (t_narrowPhaseWarm) return;
        t_narrowPhaseWarm = true;
        var a = SupportPrimitives.CreateSphere(0.5f);
        var b = SupportPrimitives.CreateSphere(0.5f);
        var orientation = JQuaternion.Identity;
        var offset = new JVector(0.5f, 0f, 0f);
        NarrowPhase.MprEpa(a, b, orientation, offset, out _, out _, out _, out _);
        NarrowPhase.Collision(a, b, orientation, offset, out _, out _, out _, out _);
    }

    // Public where the container is a framework one; the library's own bags keep theirs private.
    private static MethodInfo? Ensure(Type t) => t.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);

    private Stack<Arbiter>? _arbiterPool;

    // The library makes a contact pair's arbiter the first time more pairs touch at once than ever before in
    // this world; its pool is filled ahead to the same room as the lists.
    private void FillArbiterPool(int live)
    {
        _arbiterPool ??= typeof(World).GetField("arbiterPool", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(_jw) as Stack<Arbiter>;
        if (_arbiterPool is null) return;
        int want = _reservedFor - live;
        _arbiterPool.EnsureCapacity(want);
        while (_arbiterPool.Count < want) _arbiterPool.Push(new Arbiter());
    }

    /// <summary>Arbiters waiting in the library's pool (diagnostics and tests); -1 when the pool was not found.</summary>
    internal int arbiterPoolCount => _arbiterPool?.Count ?? -1;

    private static readonly FieldInfo? ContactsField = typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? ConnectionsField = typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Whether a body's own contact and connection lists were found to size (tests).</summary>
    internal static bool bodyListsFound => ContactsField?.FieldType == typeof(HashSet<Arbiter>) && ConnectionsField?.FieldType == typeof(List<RigidBody>);

    // A body keeps a set of its contact pairs and a list of the moving bodies it touches, both made empty and
    // first filled when the body is first touched in play. They are sized when the body is made; they only grow.
    // Static bodies join no island, so their connection list stays unused.
    private static void SizeBodyLists(RigidBody b, int contacts, int connections)
    {
        if (ContactsField?.GetValue(b) is HashSet<Arbiter> set) set.EnsureCapacity(contacts);
        if (connections > 0 && ConnectionsField?.GetValue(b) is List<RigidBody> list && list.Capacity < connections) list.Capacity = connections;
    }

    // Room each kind of body gets: a prop touches the few bodies that move near it, a moving body the props and
    // bodies around it, a mesh's anchor one pair per triangle under each body on it.
    private const int StaticContacts = 8, MovingContacts = 16, MovingConnections = 8, AnchorContacts = 64;

    /// <summary>Sizes the library's working lists for what the world holds now, when it has grown enough to need it.</summary>
    private void ReserveLibrary()
    {
        var raw = _jw.RawData;
        int need = Math.Max(Math.Max(raw.RigidBodies.Length, raw.Contacts.Length), Math.Max(raw.Constraints.Length, raw.SmallConstraints.Length));
        if (need + need / 2 <= _reservedFor) return;
        var lists = _libraryLists ??= FindLibraryLists();
        _reservedFor = 2 * need + 256;
        var whole = new object[] { _reservedFor };
        var shard = new object[] { _reservedFor / _shardCount + 16 };
        foreach (var (target, ensure, perShard) in lists) ensure.Invoke(target, perShard ? shard : whole);
        FillArbiterPool(raw.Contacts.Length);
    }
}
