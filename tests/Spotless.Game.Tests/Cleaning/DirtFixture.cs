/*
 * Builds dirt objects for the cleaning tests and applies one standard nozzle push, so tests share
 * the same arguments.
 */
using System.Numerics;
using Spotless.Engine;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Cleaning;

internal static class DirtFixture
{
    /// <summary>A live dirt object tagged for the nozzle, with its own copy of <paramref name="mesh"/>.</summary>
    public static MeshDeformer Dirt(Mesh mesh, string name = "Dirt", Transform? parent = null, bool collider = false)
    {
        var o = SceneObject.Create(name, parent);
        o.tag = "DeformableMesh";
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        if (collider) o.AddComponent<MeshCollider>().sharedMesh = mesh;
        return o.AddComponent<MeshDeformer>();
    }

    public static Mesh MeshOf(MeshDeformer d) => d.GetComponent<MeshFilter>()!.sharedMesh!;

    /// <summary>
    /// Fourteen rings, at bounds 0.05 to 0.70, push down by 0.70 to 0.05: the strength starts at
    /// -0.75 and loses 0.05 per ring.
    /// </summary>
    public static int Nozzle(MeshDeformer d, Vector3 point) => d.Deform(point, 0.75f, 0.05f, -0.75f, -0.05f, Vector3.UnitY);
}
