namespace Spotless.Engine;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. The world calls a hook only on types that
/// override it (see <see cref="HookTable"/>), so an empty base costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool started;
    internal bool enabledCalled;     // OnEnable ran and OnDisable has not yet
    internal bool startQueued;
    internal HookMask hooks;
    internal int[] hookSlots = [-1, -1, -1];  // FixedUpdate, Update, LateUpdate list slots

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            owner?.world?.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && owner is not null && owner.activeInHierarchyFlag;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionStay(Collision collision) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokeCollisionStay(Collision collision) => OnCollisionStay(collision);

    // ---- Routines -------------------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first wait now, then once per frame after Update.
    /// It stops when this behaviour's object is deactivated or destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var w = owner?.world ?? throw new InvalidOperationException($"{GetType().Name} must be on a live object to start a routine.");
        return w.Routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle handle) => owner?.world?.Routines.Stop(handle);
    public void StopAllRoutines() => owner?.world?.Routines.StopAll(this);

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        started = false;
        enabledCalled = false;
        startQueued = false;
        hookSlots = [-1, -1, -1]; // the memberwise copy shared the template's array
    }
}
