using Spotless.Engine;

namespace Vorbel.Deformer;

public sealed partial class MeshDeformer
{
    private const float ColliderRefreshSeconds = 0.05f;

    private MeshCollider? meshCollider;

    private void AwakeCollider()
    {
        meshCollider = GetComponent<MeshCollider>();
        StartRoutine(RefreshColliderForever());
    }

    // Keeps the nozzle's contacts within 0.05 s of the deformed shape even with collisionDetection off.
    // Runs for as long as the object stays active; the collider skips a mesh version it already has.
    private IEnumerator<Wait> RefreshColliderForever()
    {
        while (true)
        {
            yield return Wait.Seconds(ColliderRefreshSeconds);
            if (meshCollider.Alive() && meshFilter.Alive()) Reassign(meshFilter.sharedMesh);
        }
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
}
