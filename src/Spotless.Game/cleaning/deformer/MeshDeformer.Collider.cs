using Spotless.Engine;

namespace Vorbel.Deformer;

public sealed partial class MeshDeformer
{
    private const float ColliderRefreshSeconds = 0.05f;

    private MeshCollider? meshCollider;
    [NotCopied] private ColliderRefresh? _refresh;
    [NotCopied] private RoutineHandle _refreshRun;

    private void AwakeCollider()
    {
        meshCollider = GetComponent<MeshCollider>();
        _refresh = new ColliderRefresh(this);
    }

    // Deactivation stops an object's routines: the refresh starts again each time the dirt is shown, with
    // the same kept routine body, so dirt parked and shown later (an opened area's) still follows its shape.
    protected override void OnEnable()
    {
        if (_refresh is not null && !_refreshRun.IsRunning) _refreshRun = StartRoutine(_refresh);
    }

    /// <summary>
    /// Points the collider at this object's own copy of the mesh now. For dirt made ahead and parked inactive:
    /// its first refresh in play then finds the collider built already.
    /// </summary>
    internal void PrepareCollider()
    {
        if (meshCollider.Alive() && mesh is not null) Reassign(mesh);
    }

    private void RefreshCollider()
    {
        if (meshCollider.Alive()) Reassign(mesh);
    }

    private void Reassign(Mesh? m)
    {
        meshCollider!.sharedMesh = null;
        meshCollider.sharedMesh = m;
    }

    // Keeps the nozzle's contacts within 0.05 s of the deformed shape even with collisionDetection off: waits,
    // then reassigns the mesh (the collider skips a mesh version it already has), for as long as the object
    // stays active. A plain class rather than an iterator so one body serves every start.
    private sealed class ColliderRefresh(MeshDeformer owner) : IEnumerator<Wait>
    {
        private bool _waited;

        public Wait Current => Wait.Seconds(ColliderRefreshSeconds);
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_waited && owner.meshCollider.Alive() && owner.meshFilter.Alive()) owner.Reassign(owner.meshFilter.sharedMesh);
            _waited = true;
            return true;
        }

        public void Reset() => _waited = false;
        public void Dispose() => _waited = false;
    }
}
