using System.Numerics;
using Jitter2;
using Jitter2.Collision;

namespace Spotless.Engine;

/// <summary>
/// The world's physics, wrapping the library world. Stepped by the host at the fixed rate, after FixedUpdate,
/// single-threaded and deterministic so that runs repeat exactly. One step: apply pending structure changes,
/// move static and kinematic bodies to their transforms, simulate, write dynamic bodies back to their
/// transforms, then send the step's trigger and collision notices. Notices are gathered first and sent
/// afterwards, so a callback may enable, disable, create or destroy anything. Main thread only.
/// </summary>
[MainThreadOnly]
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameWorld _world;
    private readonly World _jw;
    private int _stepStamp;

    internal readonly LayerSettings layers = new();

    internal PhysicsWorld(GameWorld world)
    {
        _world = world;
        _jw = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Sleeping bodies stop being reported, and every contact must be reported every step.
            AllowDeactivation = false,
            Gravity = new Vector3(0, -9.81f, 0),
        };
        _jw.BroadPhaseFilter = new PairFilter(this);
        WarmNarrowPhase();
        _sweepPre = SweepPre;
        _rayPre = RayPre;
    }

    public Vector3 gravity { get => _jw.Gravity; set => _jw.Gravity = value; }

    public LayerSettings Layers => layers;

    /// <summary>Number of physics steps run so far (for diagnostics and tests).</summary>
    public int stepCount => _stepStamp;

    internal World library => _jw;

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        _stepStamp++;
        SyncStructure();
        SyncStaticPoses();
        PrepareBodies(dt);
        RegisterMeshContacts();
        PrepareSoftBodies(dt);
        _jw.Step(dt, multiThread: false);
        ReserveLibrary();
        FinishBodies();
        FinishSoftBodies(dt);
        GatherNotices();
        DispatchNotices();
    }

    public void Dispose()
    {
        if (!_jw.IsDisposed) _jw.Dispose();
    }

    /// <summary>Keeps pairs of colliders that must not touch out of the library's contact generation.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            return owner.CanCollide(a.collider, b.collider);
        }
    }

    /// <summary>Solid pair whose layers collide. Triggers are found by our own overlap query instead.</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        if (a.isTrigger || b.isTrigger) return false;
        return !layers.GetIgnoreLayerCollision(a.layer, b.layer);
    }
}
