using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Spotless.Engine;

public sealed partial class PhysicsWorld
{
    private struct TriggerPair
    {
        public Collider a, b;
        public int stamp;
    }

    // The comparer named so that it is made with the world, not at the first trigger pair in play.
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new(256, EqualityComparer<long>.Default);
    private readonly List<long> _endedKeys = new(64);
    private readonly List<IDynamicTreeProxy> _proxies = new(64);

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private static long PairKey(Collider a, Collider b)
        => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    /// <summary>
    /// Finds this step's trigger overlaps with one query per trigger on the main thread, which sees static,
    /// kinematic and dynamic bodies alike (the library's own filters miss pairs without an awake dynamic body).
    /// A pair counts only when one side moves: it is on a rigid body or is the character mover.
    /// </summary>
    private void GatherTriggers()
    {
        int stamp = _stepStamp;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.isTrigger || c.shape is null) continue;
            _proxies.Clear();
            var box = c.shape.WorldBoundingBox;
            var sink = new ProxySink(_proxies);
            _jw.DynamicTree.Query(ref sink, in box);
            for (int k = 0; k < _proxies.Count; k++)
            {
                if (_proxies[k] is not ColliderShape os) continue;
                var o = os.collider;
                if (ReferenceEquals(o, c) || o.shape is null) continue;
                if (o.isTrigger && o.id < c.id) continue; // two triggers: handled once, from the lower id
                if (!Moves(c) && !Moves(o)) continue;
                if (c.attached is not null && ReferenceEquals(c.attached, o.attached)) continue;
                if (layers.GetIgnoreLayerCollision(c.layer, o.layer)) continue;
                if (!Overlap(c.shape, os)) continue;
                long key = PairKey(c, o);
                ref var pair = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out bool existed);
                if (!existed)
                {
                    pair.a = c;
                    pair.b = o;
                    _notices.Add(new Notice(NoticeKind.Enter, c, o, 0, 0));
                }
                pair.stamp = stamp;
            }
        }
        _endedKeys.Clear();
        foreach (var (key, pair) in _triggerPairs)
            if (pair.stamp != stamp)
            {
                _endedKeys.Add(key);
                _notices.Add(new Notice(NoticeKind.Exit, pair.a, pair.b, 0, 0));
            }
        foreach (var key in _endedKeys) _triggerPairs.Remove(key);
    }

    private static bool Moves(Collider c) => c.attached is not null || c is CharacterController;

    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>
    /// A collider that stops (disabled, deactivated, destroyed) ends its trigger pairs at once; the exit notices
    /// go out at the next physics step, before that step's other notices, to the sides still able to hear them.
    /// </summary>
    private void EndTriggerPairs(Collider c)
    {
        _endedKeys.Clear();
        foreach (var (key, pair) in _triggerPairs)
            if (ReferenceEquals(pair.a, c) || ReferenceEquals(pair.b, c))
            {
                _endedKeys.Add(key);
                _pendingExits.Add(new Notice(NoticeKind.Exit, pair.a, pair.b, 0, 0));
            }
        foreach (var key in _endedKeys) _triggerPairs.Remove(key);
        _endedKeys.Clear();
    }
}
