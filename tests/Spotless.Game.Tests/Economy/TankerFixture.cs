using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Tests.Cleaning;

namespace Spotless.Game.Tests.Economy;

internal static class TankerFixture
{
    /// <summary>
    /// A level with <paramref name="dirtVertices"/> dirt vertices (base tanker capacity half of that), its
    /// mesh manager and a tanker with no capacity step, so every capacity level has the base capacity.
    /// </summary>
    public static TankerController Tanker(int dirtVertices = 200)
    {
        DirtFixture.Dirt(DirtMeshes.Grid(dirtVertices / 10, 10, 0.1f));
        SceneObject.Create("Meshes").AddComponent<MeshManager>();
        var o = SceneObject.Create("Tanker");
        o.AddComponent<Rigidbody>();
        return o.AddComponent<TankerController>();
    }
}
