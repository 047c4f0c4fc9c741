/*
 * Writes a small level to a temporary folder, loads it through ContentLibrary and runs it for four
 * frames. This shows that a hose described only in JSON gets its references to other objects, its
 * path and its tuning values, and then solves and draws. The build file lists the scene, which is
 * why LoadScene(0) finds it.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning.Hose;

namespace Spotless.Game.Tests.Hose;

public sealed class VacuumContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each run has its own folder, and Dispose
    /// deletes it with the files inside.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("spotless-hose-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_hose_authored_in_a_level_file_loads_with_its_private_tuning_and_runs()
    {
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["scenes/street.json"] }""");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "street.json"), """
        { "objects": [
            { "name": "HoseHead", "id": "head", "position": [3, 1.5, 0] },
            { "name": "HoseView", "id": "view", "components": [ { "type": "MeshFilter" } ] },
            { "name": "Cape", "id": "cape", "layer": 3 },
            { "name": "Tanker", "position": [0, 0.5, 0],
              "components": [
                { "type": "Rigidbody", "useGravity": false },
                { "type": "Vacuum", "hoseHeadConnectionPoint": "#head", "hosePath": "#tanker/HosePath",
                  "hoseThickness": 0.15, "hoseMeshFilter": "#view", "hoseCapeColliderHolder": "#cape",
                  "w1": 2, "w2": 3, "hoseLength": 1.5, "timer": 0.05 } ],
              "id": "tanker",
              "children": [ { "name": "HosePath", "components": [
                { "type": "BezierPath", "controlPoints": [[0, 0, 0], [0.5, 0.8, 1.5], [2.5, 0.8, 1.5], [3, 1, 0]] } ] } ] }
        ] }
        """);
        var lib = new ContentLibrary(_root, [typeof(Vacuum).Assembly]);
        using var host = new GameHost(lib);
        host.LoadScene(0);
        host.Tick(4, 0.02f);

        var vacuum = Objects.FindFirst<Vacuum>()!;
        Assert.Equal(0.05f, vacuum.timer);
        // The curve is longer than the straight line between its ends, about 3.16, and shorter
        // than its control polygon, about 5.37, so its length falls between these limits.
        Assert.InRange(vacuum.hoseLength, 1.5f + 3.2f, 1.5f + 6f);   // authored part plus the rest shape
        Assert.Equal(2, vacuum.hoseUpdates);                          // frames 1 and 4 of 0.02 s
        Assert.Equal(new Vector3(3, 1.5f, 0), vacuum.hosePointsWorld[0]);
        // 40 rings of 10 vertices.
        Assert.Equal(400, Objects.Find("HoseView")!.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
    }
}
