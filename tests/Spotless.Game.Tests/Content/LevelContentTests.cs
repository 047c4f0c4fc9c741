using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.ContentChecks;
using Xunit.Abstractions;

namespace Spotless.Game.Tests.Content;

/// <summary>
/// The repository's street levels, every one the build list names, loaded as the game loads them and put
/// through the same level checks `--check` runs: the gameplay markers stand on walkable ground, the dirt lies
/// just above the street, nobody can walk off the world, every zone and patch is reachable, and no view the
/// camera rig uses draws more triangles than the software renderer affords.
/// </summary>
public class LevelContentTests(ITestOutputHelper output)
{
    private static readonly ContentLibrary Library = new(null, [typeof(MeshManager).Assembly]);

    /// <summary>Each build-list level with each check, so a failure names both.</summary>
    public static TheoryData<string, string> LevelsAndChecks()
    {
        var data = new TheoryData<string, string>();
        foreach (var scene in Library.SceneFiles)
            foreach (var (check, _) in LevelChecks.All) data.Add(scene, check);
        return data;
    }

    [Fact]
    public void A_new_player_meets_levels_one_two_and_three_first()
    {
        int n = Library.SceneCount;
        Assert.True(n >= 4);
        // A fresh install plays index 0, then "PlayerLevel" (2, 3, …) modulo the count.
        Assert.Equal(["level1", "level2", "level3"], new[] { 0, 2 % n, 3 % n }.Select(Library.GetSceneName));
        Assert.Equal("level4", Library.GetSceneName(1));
    }

    [Theory]
    [MemberData(nameof(LevelsAndChecks))]
    public void Every_level_passes_every_level_check(string scene, string check)
    {
        using var host = new GameHost(Library.SingleScene(scene));
        host.LoadScene(0);
        host.Tick(ContentChecker.SettleFrames, 1f / 60f);
        var report = LevelChecks.Run(host.World, scene, check);
        foreach (var note in report.Notes) output.WriteLine(note);
        Assert.True(report.Problems.Count == 0, report.ToString());
    }

    [Fact]
    public void The_layout_check_catches_an_upgrade_pad_moved_onto_the_way_to_the_selling_point()
    {
        using var host = new GameHost(Library.SingleScene("scenes/level1.json"));
        host.LoadScene(0);
        host.Tick(ContentChecker.SettleFrames, 1f / 60f);
        var w = host.World;
        var start = w.FindObject("Player")!.transform.position;
        var truck = w.FindObject("Selling Point")!.transform.position;
        w.FindObject("Upgrade Zone")!.transform.position = Vector3.Lerp(start, truck, 0.5f) with { Y = 0.1f };
        var report = LevelChecks.Run(w, "scenes/level1.json", "layout");
        Assert.Contains(report.Problems, p => p.ToString().Contains("on the way from the player's start to the selling point"));
    }

    /// <summary>A building dropped into level 1 around the player's start, and the check that must object.</summary>
    public static TheoryData<string, float[], float[], string> Blocked() => new()
    {
        // A block behind and over the start that swallows the in-play camera however near it comes.
        { "sight", [0f, 6f, -9f], [14f, 12f, 16f], "cannot get out of" },
        // A wide roof over the start: no framing of the player and the selling point sees past it.
        { "tutorial", [0f, 8f, 0f], [30f, 4f, 30f], "the building 'Roof'" },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void The_camera_checks_catch_a_building_in_the_way(string check, float[] at, float[] size, string expected)
    {
        using var host = new GameHost(Library.SingleScene("scenes/level1.json"));
        host.LoadScene(0);
        host.Tick(ContentChecker.SettleFrames, 1f / 60f);
        var w = host.World;
        var roof = SceneObject.Create("Roof");
        roof.transform.position = w.FindObject("Player")!.transform.position + new Vector3(at[0], at[1], at[2]);
        roof.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(new Vector3(size[0], size[1], size[2]));
        roof.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        host.Tick(1f / 60f);
        var report = LevelChecks.Run(w, "scenes/level1.json", check);
        Assert.True(report.Problems.Exists(p => p.ToString().Contains(expected)), report.ToString());
    }

    [Fact]
    public void The_view_counts_hold_the_rope_and_cloth_meshes_that_play_builds()
    {
        using var host = new GameHost(Library.SingleScene("scenes/level1.json"));
        host.LoadScene(0);
        host.Tick(ContentChecker.SettleFrames, 1f / 60f);
        var w = host.World;
        var soft = new List<SoftActor>();
        w.FindAll(soft);
        Assert.Equal(["Flag L", "Flag R", "Pennant", "Power Cable"], soft.Select(a => a.sceneObject.name).Order());
        foreach (var actor in soft)
        {
            var renderer = actor.GetComponent<MeshRenderer>()!;
            int tris = renderer.renderMesh is { } m ? m.Triangles.Length / 3 : 0;
            Assert.True(tris > 100, $"{actor.sceneObject.name} has {tris} triangles to draw");
            // From above it, the view counts it; without it, that many fewer.
            var at = actor.transform.position + new Vector3(0, 6, -5);
            int with = LevelChecks.DrawnTriangles(w, at, 50f, 50f, 40f);
            renderer.enabled = false;
            int without = LevelChecks.DrawnTriangles(w, at, 50f, 50f, 40f);
            renderer.enabled = true;
            Assert.Equal(tris, with - without);
        }
    }
}
