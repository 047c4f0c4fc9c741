using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Spotless.Engine;

/// <summary>
/// A static triangle-mesh collider. Assigning <see cref="sharedMesh"/> brings the collider up to the mesh's
/// current vertices: a mesh whose triangle list is unchanged is refreshed in place (cheap: one pass over its
/// triangles, no allocation), a new triangle list is filed into a new grid, and reassigning a mesh whose
/// version has not changed costs nothing. The collider does not watch the mesh by itself: deformers reassign
/// it. It reports contacts with colliders on rigid bodies, holds up dynamic bodies, blocks the character
/// mover and answers ray casts; trigger volumes do not see it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;

    [NotCopied] internal MeshShape? meshShape;
    [NotCopied] private Mesh? _builtMesh;
    [NotCopied] private int _builtVersion;
    [NotCopied] private int _builtTopology;
    [NotCopied] internal Jitter2.Dynamics.RigidBody? anchor;   // shapeless static body that dynamic bodies' mesh contacts are registered against
    [NotCopied] internal ulong idBase;                          // contact ids idBase + triangle index
    [NotCopied] internal int idCount;

    /// <summary>Number of grid builds and of in-place refreshes so far (diagnostics and tests).</summary>
    [NotCopied] internal int buildCount;
    [NotCopied] internal int refreshCount;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            if (registered) Bring();
        }
    }

    /// <summary>True when the collider has a mesh to collide with.</summary>
    internal bool hasShape => _sharedMesh is not null && meshShape is not null;

    internal void OnRegistered() => Bring();

    private void Bring()
    {
        var m = _sharedMesh;
        if (m is null) return; // keep the grid: a deformer sets null and the same mesh back
        if (meshShape is not null && ReferenceEquals(_builtMesh, m) && _builtTopology == m.topologyVersion)
        {
            if (_builtVersion == m.version) return;
            meshShape.Refresh(m);
            refreshCount++;
        }
        else
        {
            meshShape ??= new MeshShape();
            meshShape.Build(m);
            buildCount++;
        }
        _builtMesh = m;
        _builtVersion = m.version;
        _builtTopology = m.topologyVersion;
    }

    /// <summary>World box of the mesh as last refreshed.</summary>
    internal Bounds worldBounds => meshShape is null ? default : meshShape.localBounds.Transformed(transform.localToWorldMatrix);

    internal override RigidBodyShape CreatePrimitive(out Matrix4x4 primitiveToLocal)
        => throw new InvalidOperationException("Mesh colliders have no library shape.");

    internal override ShapeKey CurrentKey() => default;

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        meshShape = null;
        _builtMesh = null;
        _builtVersion = 0;
        _builtTopology = 0;
        anchor = null;
        idBase = 0;
        idCount = 0;
        buildCount = 0;
        refreshCount = 0;
    }
}
