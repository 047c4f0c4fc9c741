using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Vorbel.Deformer;
using Xunit.Abstractions;

namespace Spotless.Game.Tests.Content;

/// <summary>
/// The repository's street levels, loaded as the game loads them: they build and tick, the gameplay markers
/// stand on walkable ground, the dirt lies just above the street, nobody can walk off the world, and no view
/// the camera rig uses draws more triangles than the software renderer affords.
/// </summary>
public class LevelContentTests(ITestOutputHelper output)
{
    // By file, so a level is checked wherever the build list puts it.
    public static TheoryData<string> Levels => new() { "level1", "level2", "level3", "level4" };

    // Where the gameplay prefab puts its pieces in each level.
    private static readonly string[] Markers = ["Player", "Selling Point", "Upgrade Zone", "Finish Zone", "Camera Rig"];

    private static GameHost Load(string level)
    {
        var lib = new ContentLibrary(null, [typeof(MeshManager).Assembly]);
        var host = new GameHost(lib.SingleScene($"scenes/{level}.json"));
        host.LoadScene(0);
        host.Tick(3, 1f / 60f);
        return host;
    }

    private static SceneObject Marker(GameWorld w, string name)
        => w.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"the level has no '{name}' marker");

    private static List<SceneObject> DirtObjects(GameWorld w)
    {
        var list = new List<SceneObject>();
        w.FindWithTag("DeformableMesh", list);
        return list;
    }

    [Fact]
    public void A_new_player_meets_levels_one_two_and_three_first()
    {
        var lib = new ContentLibrary(null, [typeof(MeshManager).Assembly]);
        int n = lib.SceneCount;
        Assert.True(n >= 4);
        // A fresh install plays index 0, then "PlayerLevel" (2, 3, …) modulo the count.
        Assert.Equal(["level1", "level2", "level3"], new[] { 0, 2 % n, 3 % n }.Select(lib.GetSceneName));
        Assert.Equal("level4", lib.GetSceneName(1));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Markers_stand_on_walkable_ground_inside_the_level(string level)
    {
        using var host = Load(level);
        var w = host.World;
        Assert.True(w.Rendering.sun.Alive(), "the level lights itself");
        int ground = Layers.Mask("Default");
        // The selling point's truck stands over its own bay, and the rig follows the player, so both are left out.
        foreach (var name in Markers.Where(m => m is not "Selling Point" and not "Camera Rig"))
        {
            var p = Marker(w, name).transform.position;
            // From just above the spot.
            Assert.True(w.Physics.Raycast(p + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var hit, 1f, ground),
                $"{level}: nothing to stand on under '{name}' at {p}");
            Assert.True(MathF.Abs(hit.point.Y - p.Y) < 0.05f, $"{level}: '{name}' at y {p.Y} but the ground under it is at {hit.point.Y}");
        }
        // The player starts clear of every solid thing around the spawn.
        var around = new List<Collider>();
        w.Physics.OverlapSphere(Marker(w, "Player").transform.position + new Vector3(0, 1, 0), 0.6f, around, ground);
        Assert.Empty(around);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Dirt_patches_of_several_kinds_lie_just_above_the_ground_and_are_all_counted(string level)
    {
        using var host = Load(level);
        var w = host.World;
        var dirt = DirtObjects(w);
        Assert.NotEmpty(dirt);
        int dirtLayer = Layers.NameToLayer("Dirt"), ground = Layers.Mask("Default");
        var colours = new HashSet<Color>();
        foreach (var o in dirt)
        {
            Assert.Equal(dirtLayer, o.layer);
            var deformer = o.GetComponent<MeshDeformer>();
            Assert.True(deformer.Alive(), $"{o.path} has no deformer");
            Assert.True(o.GetComponent<MeshCollider>().Alive(), $"{o.path} has no mesh collider for the nozzle");
            Assert.True(deformer!.MeshColor.a > 0f, $"{o.path} gives the dust no colour");
            colours.Add(deformer.MeshColor);
            var verts = o.GetComponent<MeshFilter>()!.sharedMesh!.Vertices;
            var l2w = o.transform.localToWorldMatrix;
            // Along the ground: the noise lifts neighbours by different heights.
            var step = Vector3.Transform(verts[1], l2w) - Vector3.Transform(verts[0], l2w);
            float spacing = new Vector2(step.X, step.Z).Length();
            Assert.True(spacing is >= 0.1f and <= 0.15f, $"{o.path}: vertices {spacing} apart");
            // Sample the grid sparsely: each sample must float a little over the street, never under it or high above it.
            for (int i = 0; i < verts.Length; i += 37)
            {
                var v = Vector3.Transform(verts[i], l2w);
                Assert.True(w.Physics.Raycast(v + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 2f, ground), $"{o.path}: vertex {i} has no ground under it");
                float gap = v.Y - hit.point.Y;
                Assert.True(gap is >= 0.005f and <= 0.15f, $"{o.path}: vertex {i} at {v} lies {gap} above '{hit.collider.sceneObject.path}'");
            }
        }
        Assert.True(colours.Count >= 3, $"{level} has {colours.Count} kinds of dirt");
        var manager = w.FindFirst<MeshManager>();
        Assert.True(manager.Alive(), "the level has no MeshManager");
        Assert.Equal(dirt.Count, manager!.meshDeformers.Count);
        Assert.True(manager.tankerFillCount >= 2);
        output.WriteLine($"{level}: {dirt.Count} patches, {manager.GetTotalPercent()} vertices, fills the tanker {manager.tankerFillCount} times at {manager.GetTankerFill()}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_play_area_is_closed_all_round(string level)
    {
        using var host = Load(level);
        var w = host.World;
        int solid = Layers.Mask("Default");
        foreach (var name in new[] { "Player", "Selling Point", "Upgrade Zone", "Finish Zone" })
        {
            var p = Marker(w, name).transform.position;
            foreach (float h in new[] { 0.4f, 1.2f })
                for (int a = 0; a < 72; a++)
                {
                    float rad = a * 5f * MathUtil.Deg2Rad;
                    var dir = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
                    Assert.True(w.Physics.Raycast(p + new Vector3(0, h, 0), dir, out _, 200f, solid),
                        $"{level}: from '{name}' the way toward {dir} at height {h} is open");
                }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_zone_and_dirt_patch_is_reachable_and_the_camera_never_ends_up_inside_a_building(string level)
    {
        using var host = Load(level);
        var w = host.World;
        var reach = Reachable(w, Marker(w, "Player").transform.position);
        bool Near(Vector3 p, float r)
        {
            for (int dx = -2; dx <= 2; dx++)
                for (int dz = -2; dz <= 2; dz++)
                {
                    var c = (Cell(p.X) + dx, Cell(p.Z) + dz);
                    if (reach.Contains(c) && new Vector2(c.Item1 - p.X, c.Item2 - p.Z).Length() <= r) return true;
                }
            return false;
        }
        foreach (var name in new[] { "Selling Point", "Upgrade Zone", "Finish Zone" })
            Assert.True(Near(ZoneSpot(Marker(w, name)), 1.5f), $"{level}: the player cannot walk to '{name}'");
        foreach (var d in DirtObjects(w))
            Assert.True(Near(d.transform.position, 1.5f), $"{level}: the player cannot walk to '{d.path}'");
        // The in-play view hangs 8 m up and 4.6 m behind the follow point, which stays over the player.
        var inside = new List<Collider>();
        foreach (var (x, z) in reach)
        {
            var cam = new Vector3(x, 8f, z - 4.6f);
            w.Physics.OverlapSphere(cam, 0.3f, inside, Layers.Mask("Default"));
            Assert.True(inside.Count == 0, $"{level}: with the player at ({x}, {z}) the camera is inside '{(inside.Count > 0 ? inside[0].sceneObject.path : "")}'");
        }
        output.WriteLine($"{level}: {reach.Count} square metres to walk on");
    }

    private static int Cell(float v) => (int)MathF.Round(v);

    /// <summary>Where a zone takes the player in: the middle of its trigger (the selling point's truck stands beside its bay).</summary>
    private static Vector3 ZoneSpot(SceneObject zone)
    {
        foreach (var c in zone.GetComponentsInChildren<Collider>())
            if (c.isTrigger) return c.bounds.center with { Y = zone.transform.position.Y };
        return zone.transform.position;
    }

    /// <summary>Metre cells the player can walk to from <paramref name="start"/>: ground under them no higher than a
    /// kerb, and nothing solid between neighbours at knee or chest height.</summary>
    private static HashSet<(int X, int Z)> Reachable(GameWorld w, Vector3 start)
    {
        int solid = Layers.Mask("Default");
        bool Ground(int x, int z) => w.Physics.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, out var hit, 3f, solid) && hit.point.Y < 0.25f;
        bool Open(Vector3 a, Vector3 b)
        {
            foreach (float h in new[] { 0.5f, 1.2f })
                if (w.Physics.Raycast(a + new Vector3(0, h, 0), b - a, out _, (b - a).Length(), solid)) return false;
            return true;
        }
        var seen = new HashSet<(int, int)>();
        var queue = new Queue<(int X, int Z)>();
        var first = (Cell(start.X), Cell(start.Z));
        seen.Add(first);
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            foreach (var (nx, nz) in new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) })
            {
                if (seen.Contains((nx, nz)) || !Ground(nx, nz) || !Open(new Vector3(x, 0, z), new Vector3(nx, 0, nz))) continue;
                seen.Add((nx, nz));
                queue.Enqueue((nx, nz));
                if (seen.Count > 20000) throw new Xunit.Sdk.XunitException("the walkable area has no end: the level is open");
            }
        }
        return seen;
    }

    // The whole frame under the software renderer: about 40,000 triangles with shadow casters counted twice
    // (the renderer benchmark holds 60 fps at 42,000); the levels carry the player, tanker and zones, so this
    // counts them too.
    private const int ViewBudget = 42000;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_camera_view_along_the_route_stays_within_the_triangle_budget(string level)
    {
        using var host = Load(level);
        var w = host.World;
        var stops = new List<Vector3>();
        foreach (var name in Markers) stops.Add(Marker(w, name).transform.position);
        foreach (var d in DirtObjects(w)) stops.Add(d.transform.position);
        // The views of the level's camera rig that follow the player through play (the in-play view, the
        // tutorial overviews and the low close-ups, which pull their fog in), as offsets from the follow point.
        var rig = w.FindFirst<Spotless.Game.Hud.CameraViews>()!;
        var cam = w.FindFirst<Camera>()!;
        var views = rig.views.Prepend(rig.gameView).Where(v => v.followTarget)
            .Select(v => (Offset: v.position, Pitch: v.rotation.X, Fov: v.fieldOfView > 0 ? v.fieldOfView : cam.fieldOfView,
                Reach: Reach(cam, v.fogDistance, w.Rendering.settings))).ToList();
        int worst = 0;
        foreach (var p in stops)
            foreach (var (offset, pitch, fov, reach) in views)
            {
                int n = DrawnTriangles(w, p + offset, pitch, fov, reach);
                worst = Math.Max(worst, n);
                Assert.True(n <= ViewBudget, $"{level}: the view from {p + offset} draws {n} triangles");
            }
        output.WriteLine($"{level}: at most {worst} triangles per view");
    }

    private static float Reach(Camera cam, float fogDistance, RenderSettings? settings)
    {
        float own = cam.fogDistance;
        cam.fogDistance = fogDistance;
        float reach = cam.VisibleDistance(settings);
        cam.fogDistance = own;
        return reach;
    }

    /// <summary>Triangles the renderer would draw for a camera there: the ones in view, plus the shadow casters
    /// in the sun's shadow region again (fitted to the view the same way the renderer fits it).</summary>
    private static int DrawnTriangles(GameWorld w, Vector3 camPos, float pitch, float fov, float reach)
    {
        var rot = MathUtil.Euler(pitch, 0, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(camPos), out var view);
        var viewFrustum = new Frustum(view * Camera.Perspective(fov, 16f / 9f, 0.3f, reach));

        var sun = w.Rendering.sun!;
        var region = ShadowRegion.Fit(camPos, forward, Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot),
            fov, 16f / 9f, 0.3f, reach, Vector3.Normalize(sun.direction), mapSize: 1024);
        var lightFrustum = new Frustum(region.ViewProjection);

        int total = 0;
        foreach (var r in w.Rendering.Renderers.Items)
        {
            var mesh = r.renderMesh;
            if (mesh is null) continue;
            var box = mesh.bounds.Transformed(r.transform.localToWorldMatrix);
            int tris = mesh.Triangles.Length / 3;
            var mat = r.sharedMaterial;
            bool caster = sun.shadows && r.castShadows && (mat is null || (mat.castShadows && !mat.isTransparent)) && ShadowRegion.CanShade(box);
            if (viewFrustum.Intersects(box)) total += tris;
            if (caster && lightFrustum.Intersects(box)) total += tris;
        }
        return total;
    }
}
