/*
 * Checks the registry of dirt: the total vertex count, the tanker fill derived from it, and
 * clearing the level. Dirt and manager are created in different orders, because the total must not
 * depend on which comes first.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;

namespace Spotless.Game.Tests.Cleaning;

public class MeshManagerTests
{
    [Theory]
    [InlineData(2, 200f)]
    [InlineData(3, 133f)]
    [InlineData(1, 401f)]
    public void Totals_are_vertex_counts_and_the_tanker_fill_divides_them_whole(int fillCount, float fill)
    {
        using var host = new GameHost();
        DirtFixture.Dirt(DirtMeshes.Grid(10, 10, 0.1f));
        DirtFixture.Dirt(DirtMeshes.Grid(25, 10, 0.1f));
        DirtFixture.Dirt(DirtMeshes.Grid(51, 1, 0.1f));
        var manager = SceneObject.Create("Meshes").AddComponent<MeshManager>();
        manager.tankerFillCount = fillCount;
        // The grids hold 100, 250 and 51 vertices, 401 in all. The one-row grid has no triangles
        // and still counts. Division drops the remainder: 401 / 2 gives 200 and 401 / 3 gives 133.
        Assert.Equal(401, manager.GetTotalPercent());
        Assert.Equal(fill, manager.GetTankerFill());
    }

    [Fact]
    public void Dirt_authored_after_the_manager_in_the_level_is_registered_too()
    {
        var content = new CodeContent().AddScene("level", () =>
        {
            var managerObj = new SceneObject("Meshes");
            managerObj.AddComponent<MeshManager>();
            var dirt = new SceneObject("Dirt") { tag = "DeformableMesh" };
            dirt.AddComponent<MeshFilter>().sharedMesh = DirtMeshes.Grid(10, 10, 0.1f);
            dirt.AddComponent<Vorbel.Deformer.MeshDeformer>();
            // The manager is listed ahead of the dirt, so it cannot rely on the dirt having been
            // set up before it.
            return [managerObj, dirt];
        });
        using var host = new GameHost(content);
        host.LoadScene(0);
        Assert.Equal(100, MeshManager.Instance!.GetTotalPercent());
    }

    [Fact]
    public void Clean_level_deactivates_every_dirt_object_and_collected_dirt_still_counts_whole()
    {
        using var host = new GameHost();
        var a = DirtFixture.Dirt(DirtMeshes.Grid(10, 10, 0.05f));
        var b = DirtFixture.Dirt(DirtMeshes.Grid(10, 10, 0.05f));
        var manager = SceneObject.Create("Meshes").AddComponent<MeshManager>();
        a.Deform(Vector3.Zero, 5f, 0.05f, -0.75f, -0.05f, Vector3.UnitY);
        // The radius of 5 collects all 100 vertices of the first patch, yet the total stays 200:
        // it measures the dirt the level began with, not what is left.
        Assert.Equal(200, manager.GetTotalPercent());
        manager.CleanLevel();
        Assert.False(a.sceneObject.activeSelf);
        Assert.False(b.sceneObject.activeSelf);
        Assert.Empty(Objects.FindAll<Vorbel.Deformer.MeshDeformer>());
        Assert.Equal(200, manager.GetTotalPercent());
    }

    [Fact]
    public void A_fill_count_below_1_counts_as_1_instead_of_dividing_by_zero()
    {
        using var host = new GameHost();
        DirtFixture.Dirt(DirtMeshes.Grid(10, 10, 0.1f));
        var manager = SceneObject.Create("Meshes").AddComponent<MeshManager>();
        manager.tankerFillCount = 0;
        // The count of 0 is treated as 1, so the fill is the whole total, 100 / 1.
        Assert.Equal(100f, manager.GetTankerFill());
    }
}
