namespace Spotless.Engine;

public sealed partial class GameWorld
{
    // Reused lists for activation passes; a stack because hooks may activate other objects re-entrantly.
    private readonly Stack<List<SceneObject>> _listPool = new();

    /// <summary>
    /// Makes a detached hierarchy live: registers it, then runs Awake and OnEnable of every component on
    /// active objects (parents first, all Awake calls of one object before the next object's). Start runs
    /// before the next Update pass.
    /// </summary>
    public void Spawn(SceneObject root) => Spawn(root, Scenes.ActiveScene, isChild: false);

    internal void Spawn(SceneObject root, Scene scene, bool isChild)
    {
        AssertOwnerThread();
        EnsureSpawnable(root, isChild);
        Register(root, scene);
        RefreshActivation(root);
    }

    private static void EnsureSpawnable(SceneObject root, bool isChild)
    {
        if (root.world is not null) throw new InvalidOperationException($"'{root.path}' is already live.");
        if (!root.IsAlive) throw new InvalidOperationException($"'{root.path}' was destroyed.");
        if (!isChild && root.transform.parent is not null) throw new InvalidOperationException($"'{root.path}' is not a root object.");
    }

    /// <summary>
    /// Makes a level's roots live together: all are registered and their active flags settled before the first
    /// Awake, so a component waking in one root finds the objects of the roots authored after it (a registry
    /// that collects the level's dirt surfaces, say).
    /// </summary>
    internal void SpawnAll(IReadOnlyList<SceneObject> roots, Scene scene)
    {
        AssertOwnerThread();
        foreach (var r in roots) EnsureSpawnable(r, isChild: false);
        foreach (var r in roots) Register(r, scene);
        var changed = RentList();
        try
        {
            foreach (var r in roots) CollectActivation(r, r.activeSelfFlag && !r.suspended, changed);
            RunActivationHooks(changed);
        }
        finally { ReturnList(changed); }
    }

    private void Register(SceneObject so, Scene scene)
    {
        so.world = this;
        so.scene = scene;
        so.sequence = ++_sequence;
        if (_objectCount == _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
        so.worldSlot = _objectCount;
        _objects[_objectCount++] = so;
        foreach (var c in so.components)
        {
            if (c is Behaviour b) { b.hooks = HookTable.For(b.GetType()); ReserveHooks(b.hooks); }
            c.Hold(this);
        }
        foreach (var child in so.transform.children) Register(child.sceneObject, scene);
    }

    // The per-frame lists get room for every behaviour the world holds when it is spawned (parked ones too), so
    // a parked coin or an opened area starting mid-play never grows them. The room is kept when they go.
    private int _withFixedUpdate, _withUpdate, _withLateUpdate, _withStart;
    // Spare room beyond that, for the few behaviours game code adds mid-play (a shake on a refused press).
    private const int HookRoom = 64;

    private void ReserveHooks(HookMask hooks)
    {
        if ((hooks & HookMask.FixedUpdate) != 0) fixedUpdateList.EnsureCapacity(++_withFixedUpdate + HookRoom);
        if ((hooks & HookMask.Update) != 0) updateList.EnsureCapacity(++_withUpdate + HookRoom);
        if ((hooks & HookMask.LateUpdate) != 0) lateUpdateList.EnsureCapacity(++_withLateUpdate + HookRoom);
        if (++_withStart + HookRoom > _pendingStart.Capacity) _pendingStart.Capacity = Math.Max(_withStart + HookRoom, _pendingStart.Capacity * 2);
    }

    private void ReleaseHooks(HookMask hooks)
    {
        if ((hooks & HookMask.FixedUpdate) != 0) _withFixedUpdate--;
        if ((hooks & HookMask.Update) != 0) _withUpdate--;
        if ((hooks & HookMask.LateUpdate) != 0) _withLateUpdate--;
        _withStart--;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) { b.hooks = HookTable.For(b.GetType()); ReserveHooks(b.hooks); }
        c.Hold(this);
        var so = c.owner!;
        if (so.activeInHierarchyFlag) AwakeAndActivate(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="so"/> and runs the hooks of every change.</summary>
    internal void RefreshActivation(SceneObject so)
    {
        var parent = so.transform.parent;
        bool parentActive = parent is null || parent.sceneObject.activeInHierarchyFlag;
        var changed = RentList();
        try
        {
            // First settle every flag, then run hooks, so an Awake sees its whole hierarchy in its final state.
            CollectActivation(so, parentActive && so.activeSelfFlag && !so.suspended, changed);
            RunActivationHooks(changed);
        }
        finally { ReturnList(changed); }
    }

    private void RunActivationHooks(List<SceneObject> changed)
    {
        foreach (var o in changed)
        {
            if (!o.IsAlive || o.world != this) continue;
            if (o.activeInHierarchyFlag) ActivateObject(o);
            else DeactivateObject(o);
        }
    }

    private static void CollectActivation(SceneObject so, bool active, List<SceneObject> changed)
    {
        if (so.activeInHierarchyFlag != active)
        {
            so.activeInHierarchyFlag = active;
            changed.Add(so);
        }
        // By index: a foreach over the read-only list would box its enumerator on every activation (pooled
        // effects are switched on and off many times a second).
        var t = so.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            CollectActivation(child, active && child.activeSelfFlag && !child.suspended, changed);
        }
    }

    private void ActivateObject(SceneObject so)
    {
        var list = _scratch;
        int start = list.Count;
        list.AddRange(so.components);
        int end = list.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                if (!so.activeInHierarchyFlag) break;  // a hook deactivated it again
                var c = list[i];
                if (c.IsAlive && ReferenceEquals(c.owner, so)) AwakeAndActivate(c);
            }
        }
        finally { list.RemoveRange(start, end - start); }
    }

    private void AwakeAndActivate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            c.Attach();
            if (c is Behaviour a && (a.hooks & HookMask.Awake) != 0) a.InvokeAwake();
            if (!c.IsAlive || !c.owner!.activeInHierarchyFlag) return;
        }
        ActivateComponent(c);
    }

    private void ActivateComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.enabled || b.enabledCalled) return;
            b.enabledCalled = true;
            b.Activate();
            if ((b.hooks & HookMask.OnEnable) != 0) b.InvokeOnEnable();
            if (!b.started && !b.startQueued && b.IsAlive)
            {
                b.startQueued = true;
                _pendingStart.Add(b);
            }
        }
        else if (!c.activated)
        {
            c.activated = true;
            c.Activate();
        }
    }

    private void DeactivateObject(SceneObject so)
    {
        var list = _scratch;
        int start = list.Count;
        list.AddRange(so.components);
        int end = list.Count;
        try
        {
            for (int i = start; i < end; i++) DeactivateComponent(list[i]);
        }
        finally { list.RemoveRange(start, end - start); }
    }

    private void DeactivateComponent(Component c)
    {
        if (c is Behaviour b)
        {
            // A suspended level's routines are held, not stopped (RoutineScheduler.Suspend).
            if (!_suspending) Routines.StopAll(b);
            if (!b.enabledCalled) return;
            b.enabledCalled = false;
            if ((b.hooks & HookMask.OnDisable) != 0) b.InvokeOnDisable();
            b.Deactivate();
        }
        else if (c.activated)
        {
            c.activated = false;
            c.Deactivate();
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        var so = b.owner!;
        if (!so.activeInHierarchyFlag || !b.awoken) return;
        if (b.enabled) ActivateComponent(b);
        else if (b.enabledCalled)
        {
            b.enabledCalled = false;
            if ((b.hooks & HookMask.OnDisable) != 0) b.InvokeOnDisable();
            b.Deactivate();
        }
    }

    /// <summary>Calls Start on every queued behaviour that is active and enabled, including ones queued meanwhile.</summary>
    internal void RunStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.startQueued = false;
            if (!b.IsAlive || b.started) continue;
            if (!b.isActiveAndEnabled) continue; // queued again on its next enable
            b.started = true;
            if ((b.hooks & HookMask.Start) != 0) b.InvokeStart();
            if (!b.IsAlive) continue;
            if ((b.hooks & HookMask.FixedUpdate) != 0) fixedUpdateList.Add(b);
            if ((b.hooks & HookMask.Update) != 0) updateList.Add(b);
            if ((b.hooks & HookMask.LateUpdate) != 0) lateUpdateList.Add(b);
        }
        _pendingStart.Clear();
    }

    // ---- Destruction ------------------------------------------------------------------------------

    /// <summary>Queues <paramref name="obj"/> for destruction at the end of the frame; it stays alive until then.</summary>
    public void Destroy(EngineObject? obj)
    {
        AssertOwnerThread();
        switch (obj)
        {
            case null: return;
            case Transform t: throw new InvalidOperationException($"Destroy the scene object '{t.sceneObject.path}', not its transform.");
            case SceneObject so:
                if (!so.IsAlive || so.pendingDestroy) return;
                if (so.world is null) { so.transform.DetachFromParentUnchecked(); so.MarkDestroyedRecursive(); return; }
                so.pendingDestroy = true;
                _destroyQueue.Add(so);
                return;
            case Component c:
                if (!c.IsAlive || c.pendingDestroy) return;
                if (c.owner is null || c.owner.world is null) { c.owner?.components.Remove(c); c.MarkDestroyed(); return; }
                c.pendingDestroy = true;
                _destroyQueue.Add(c);
                return;
        }
    }

    internal void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject so: DestroyNow(so); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
        CompactObjects();
    }

    /// <summary>Destroys at once: OnDisable, then OnDestroy, over the whole subtree.</summary>
    internal void DestroyNow(SceneObject so)
    {
        if (!so.IsAlive) return;
        if (so.activeInHierarchyFlag)
        {
            so.activeSelfFlag = false;
            RefreshActivation(so);
        }
        if (!so.IsAlive) return;
        TearDown(so);
        so.transform.DetachFromParentUnchecked();
        so.MarkDestroyedRecursive();
    }

    private void TearDown(SceneObject so)
    {
        foreach (var c in so.components)
        {
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                fixedUpdateList.Remove(b);
                updateList.Remove(b);
                lateUpdateList.Remove(b);
                ReleaseHooks(b.hooks);
                if (b.awoken && (b.hooks & HookMask.OnDestroy) != 0) b.InvokeOnDestroy();
            }
            c.Unhold(this);
            if (c.awoken) c.Detach();
        }
        Tweens.KillTarget(so.transform);
        if (so.worldSlot >= 0)
        {
            _objects[so.worldSlot] = null;
            so.worldSlot = -1;
            _objectHoles++;
        }
        foreach (var child in so.transform.children) TearDown(child.sceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        var so = c.owner!;
        if (!so.IsAlive) return;
        DeactivateComponent(c);
        if (c is Behaviour b)
        {
            fixedUpdateList.Remove(b);
            updateList.Remove(b);
            lateUpdateList.Remove(b);
            ReleaseHooks(b.hooks);
            if (b.awoken && (b.hooks & HookMask.OnDestroy) != 0) b.InvokeOnDestroy();
        }
        c.Unhold(this);
        if (c.awoken) c.Detach();
        so.components.Remove(c);
        c.MarkDestroyed();
    }

    private void CompactObjects()
    {
        if (_objectHoles == 0 || _objectHoles * 4 < _objectCount) return;
        int w = 0;
        for (int r = 0; r < _objectCount; r++)
        {
            var o = _objects[r];
            if (o is null) continue;
            o.worldSlot = w;
            _objects[w++] = o;
        }
        Array.Clear(_objects, w, _objectCount - w);
        _objectCount = w;
        _objectHoles = 0;
    }

    /// <summary>
    /// Destroys every root object that does not belong to the persistent scene, at once; a suspended level's
    /// objects too, unless <paramref name="keepSuspended"/>.
    /// </summary>
    internal void UnloadNonPersistent(bool keepSuspended = false)
    {
        bool dropsSuspended = false;
        for (int i = 0; i < _objectCount; i++)
        {
            var o = _objects[i];
            if (o is null || !o.IsAlive || o.transform.parent is not null || o.scene.IsPersistent) continue;
            if (o.suspended) { if (keepSuspended) continue; dropsSuspended = true; }
            DestroyNow(o);
        }
        if (dropsSuspended) EndSuspension(resume: false);
        _destroyQueue.RemoveAll(static e => !e.IsAlive);
        CompactObjects();
    }

    // ---- Suspension -------------------------------------------------------------------------------

    private bool _suspending;
    // PerWorld values that named a suspended level's objects, cleared while it is away (so the scene over it
    // finds its own managers) and put back when it returns.
    private readonly List<(int slot, object value)> _suspendedSingletons = new();

    /// <summary>
    /// Switches off every live non-persistent root and keeps it: OnDisable runs, bodies leave the physics world,
    /// finds stop seeing it, its routines and tweens are held with what is left of their waits, and the
    /// PerWorld values that named its objects are cleared. The roots are added to <paramref name="roots"/>.
    /// </summary>
    internal void Suspend(List<SceneObject> roots)
    {
        AssertOwnerThread();
        int first = roots.Count;
        for (int i = 0; i < _objectCount; i++)
        {
            var o = _objects[i];
            if (o is null || !o.IsAlive || o.transform.parent is not null || o.scene.IsPersistent || o.suspended) continue;
            SetSuspended(o, true);
            roots.Add(o);
        }
        _suspending = true;
        try
        {
            for (int i = first; i < roots.Count; i++) RefreshActivation(roots[i]);
        }
        finally { _suspending = false; }
        Routines.Suspend();
        Tweens.Suspend();
        for (int slot = 0; slot < _perWorld.Length; slot++)
        {
            if (!IsSuspendedObject(_perWorld[slot])) continue;
            _suspendedSingletons.Add((slot, _perWorld[slot]!));
            _perWorld[slot] = null;
        }
    }

    /// <summary>Switches the roots <see cref="Suspend"/> kept back on: OnEnable runs (Start does not again), held routines and tweens go on.</summary>
    internal void Unsuspend(List<SceneObject> roots)
    {
        AssertOwnerThread();
        // Back before any OnEnable, which may look for its level's managers.
        foreach (var (slot, value) in _suspendedSingletons)
            if (_perWorld[slot] is not EngineObject current || !current.IsAlive) _perWorld[slot] = value;
        _suspendedSingletons.Clear();
        foreach (var r in roots)
            if (r.IsAlive) SetSuspended(r, false);
        foreach (var r in roots)
            if (r.IsAlive && r.world == this) RefreshActivation(r);
        EndSuspension(resume: true);
    }

    private void EndSuspension(bool resume)
    {
        Routines.EndSuspension();
        Tweens.EndSuspension(resume);
        _suspendedSingletons.Clear();
    }

    private static bool IsSuspendedObject(object? value) => value switch
    {
        SceneObject so => so.suspended,
        Component c => c.owner is { suspended: true },
        _ => false,
    };

    private static void SetSuspended(SceneObject so, bool value)
    {
        so.suspended = value;
        foreach (var child in so.transform.children) SetSuspended(child.sceneObject, value);
    }

    internal void MarkPersistent(SceneObject so)
    {
        var root = so.transform.root.sceneObject;
        SetScene(root, Scene.Persistent);
    }

    private static void SetScene(SceneObject so, Scene scene)
    {
        so.scene = scene;
        foreach (var child in so.transform.children) SetScene(child.sceneObject, scene);
    }

    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>();
    private void ReturnList(List<SceneObject> list) { list.Clear(); _listPool.Push(list); }
}
