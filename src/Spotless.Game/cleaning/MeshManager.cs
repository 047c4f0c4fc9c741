using Spotless.Engine;
using Spotless.Game.Framework;
using Vorbel.Deformer;

namespace Spotless.Game.Cleaning;

/// <summary>
/// The level's registry of dirt meshes: the total amount of dirt, the tanker's base capacity, and the removal
/// of all remaining dirt once the level is nearly clean. Filled once, when the manager is created.
/// </summary>
public sealed class MeshManager : Singleton<MeshManager>
{
    public readonly List<MeshDeformer> meshDeformers = new();
    /// <summary>Full tanker loads the level's dirt is meant to fill at the base capacity.</summary>
    [AtLeast(1)] public int tankerFillCount = 2;

    [NotCopied] private int _joiningLater;

    protected override void Awake()
    {
        Objects.FindAll(meshDeformers);
        meshDeformers.EnsureCapacity(meshDeformers.Count + _joiningLater);
    }

    /// <summary>Makes room for <paramref name="count"/> patches that join in play (an opened area's), so adding them grows nothing.</summary>
    public void ReserveJoining(int count)
    {
        _joiningLater += count;
        meshDeformers.EnsureCapacity(meshDeformers.Count + _joiningLater);
    }

    /// <summary>Adds a patch that joins in play, once.</summary>
    public void Join(MeshDeformer patch)
    {
        if (!meshDeformers.ContainsSame(patch)) meshDeformers.Add(patch);
    }

    /// <summary>The level's total collectable amount: the vertex count of all dirt meshes (not a percentage).</summary>
    public int GetTotalPercent()
    {
        int total = 0;
        foreach (var d in meshDeformers) total += d.maxVert;
        return total;
    }

    /// <summary>The tanker's base capacity: the total over the fill count, in whole-number division.</summary>
    public float GetTankerFill() => GetTotalPercent() / Math.Max(tankerFillCount, 1);

    /// <summary>Deactivates every dirt object; their collider refresh stops with them.</summary>
    public void CleanLevel()
    {
        foreach (var d in meshDeformers)
            if (d.Alive()) d.sceneObject.SetActive(false);
    }
}
