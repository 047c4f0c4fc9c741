using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Game.ContentChecks;

/// <summary>
/// The checks a street level must pass, run on a loaded level (built, spawned and ticked a few frames so the
/// physics world holds its colliders): the gameplay markers stand on walkable ground and the player starts
/// clear of everything solid, nobody can walk off the world, the dirt lies just above the street and is all
/// registered, every zone and patch can be walked to and the reachable dirt fills the tanker the level's
/// <c>tankerFillCount</c> times, no view of the camera rig draws more triangles than the software renderer
/// affords, the upgrade pad keeps off the way to the selling point, no view's camera is ever inside scenery
/// and what stands between it and the player fades, and each tutorial move shows its target and the player
/// with no building in the way, at 16:9 and 4:3. The content checker and the tests both call
/// <see cref="Run"/>, so the two cannot drift apart.
/// </summary>
public static partial class LevelChecks
{
    /// <summary>Where the gameplay prefab puts its pieces in each level.</summary>
    public static readonly string[] Markers = ["Player", "Selling Point", "Upgrade Zone", "Finish Zone", "Camera Rig"];

    /// <summary>The markers a player walks into; the rig follows the player and the truck stands beside its bay.</summary>
    private static readonly string[] Zones = ["Selling Point", "Upgrade Zone", "Finish Zone"];

    /// <summary>A check's name, for the tests that run one at a time, and the code that runs it.</summary>
    public static readonly (string Name, Action<GameWorld, LevelReport> Run)[] All =
    [
        ("markers", CheckMarkers),
        ("closed", CheckClosed),
        ("dirt", CheckDirt),
        ("reach", CheckReach),
        ("views", CheckViews),
        ("layout", CheckLayout),
        ("sight", CheckSight),
        ("tutorial", CheckTutorialViews),
    ];

    /// <summary>Runs every check on the loaded level of <paramref name="w"/>; <paramref name="file"/> names it in the problems.</summary>
    public static LevelReport Run(GameWorld w, string file)
    {
        var report = new LevelReport(file);
        foreach (var (_, check) in All) check(w, report);
        return report;
    }

    /// <summary>Runs the one check called <paramref name="name"/>.</summary>
    public static LevelReport Run(GameWorld w, string file, string name)
    {
        var report = new LevelReport(file);
        foreach (var (n, check) in All)
            if (n == name) check(w, report);
        return report;
    }

    private static int Ground => Layers.Mask("Default");

    private static string At(Vector3 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");

    private static void CheckMarkers(GameWorld w, LevelReport r)
    {
        if (!w.Rendering.sun.Alive()) r.Add(null, null, "the level has no sun: nothing lights it");
        foreach (var name in Markers)
        {
            var m = w.FindObject(name);
            if (!m.Alive()) { r.Add(name, null, $"the level has no '{name}' marker"); continue; }
            if (name is "Selling Point" or "Camera Rig") continue;
            var p = m.transform.position;
            if (!w.Physics.Raycast(p + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var hit, 1f, Ground))
                r.Add(m.path, "position", $"nothing to stand on under it at {At(p)}");
            else if (MathF.Abs(hit.point.Y - p.Y) >= 0.05f)
                r.Add(m.path, "position", $"it stands at y {p.Y} but the ground under it is at {hit.point.Y}");
        }
        var player = w.FindObject("Player");
        if (!player.Alive()) return;
        var around = new List<Collider>();
        w.Physics.OverlapSphere(player.transform.position + new Vector3(0, 1, 0), 0.6f, around, Ground);
        if (around.Count > 0)
            r.Add(player.path, "position", $"the player starts inside '{around[0].sceneObject.path}'");
    }

    private static void CheckClosed(GameWorld w, LevelReport r)
    {
        foreach (var name in Zones.Prepend("Player"))
        {
            var m = w.FindObject(name);
            if (!m.Alive()) continue;
            var p = m.transform.position;
            bool reported = false;
            foreach (float h in new[] { 0.4f, 1.2f })
                for (int a = 0; a < 72 && !reported; a++)
                {
                    float rad = a * 5f * MathUtil.Deg2Rad;
                    var dir = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
                    if (w.Physics.Raycast(p + new Vector3(0, h, 0), dir, out _, 200f, Ground)) continue;
                    r.Add(m.path, null, $"the play area is open: from here the way toward {At(dir)} at height {h} leads off the world");
                    reported = true;
                }
        }
    }

    private static List<SceneObject> DirtObjects(GameWorld w)
    {
        var list = new List<SceneObject>();
        w.FindWithTag("DeformableMesh", list);
        return list;
    }

    private static void CheckDirt(GameWorld w, LevelReport r)
    {
        if (w.FindFirst<Flow.BonusLevelManager>().Alive()) { CheckPickups(w, r); return; }
        var dirt = DirtObjects(w);
        if (dirt.Count == 0) { r.Add(null, null, "the level has no dirt (objects tagged DeformableMesh)"); return; }
        int dirtLayer = Layers.NameToLayer("Dirt");
        var colours = new HashSet<Color>();
        foreach (var o in dirt)
        {
            if (o.layer != dirtLayer) r.Add(o.path, "layer", $"dirt is on layer {o.layer}, not 'Dirt'");
            var deformer = o.GetComponent<MeshDeformer>();
            if (!deformer.Alive()) { r.Add(o.path, "components", "dirt without a MeshDeformer"); continue; }
            if (!o.GetComponent<MeshCollider>().Alive()) r.Add(o.path, "components", "dirt without a MeshCollider: the nozzle cannot touch it");
            if (deformer.MeshColor.a <= 0f) r.Add(o.path, "meshColor", "the dust it throws up has no colour");
            colours.Add(deformer.MeshColor);
            var mesh = o.GetComponent<MeshFilter>() is { } f && f.Alive() ? f.sharedMesh : null;
            if (mesh is null || mesh.vertexCount < 2) { r.Add(o.path, "sharedMesh", "dirt without a grid mesh"); continue; }
            CheckDirtSurface(w, r, o, mesh.Vertices);
        }
        if (colours.Count < 3) r.Add(null, null, $"only {colours.Count} kinds of dirt (meshColor); a street has at least three");
        var manager = w.FindFirst<MeshManager>();
        if (!manager.Alive()) { r.Add(null, null, "the level has no MeshManager to count its dirt"); return; }
        if (manager.meshDeformers.Count != dirt.Count)
            r.Add(manager.sceneObject.path, null, $"the MeshManager counts {manager.meshDeformers.Count} dirt patches of {dirt.Count}");
        if (manager.tankerFillCount < 2)
            r.Add(manager.sceneObject.path, "tankerFillCount", $"{manager.tankerFillCount}: the dirt must fill the tanker at least twice");
        r.Note($"{dirt.Count} patches, {manager.GetTotalPercent()} vertices, fills the tanker {manager.tankerFillCount} times at {manager.GetTankerFill()}");
        CheckHeavyMud(w, r);
    }

    /// <summary>Heavy mud: on layer Mud where the dirt probe looks, needing a POWER level, taking tracks, lying just over the ground.</summary>
    private static void CheckHeavyMud(GameWorld w, LevelReport r)
    {
        var muds = new List<Player.DirtyController>();
        w.FindAll(muds);
        int mudLayer = Layers.NameToLayer("Mud");
        foreach (var m in muds)
        {
            var o = m.sceneObject;
            if (o.layer != mudLayer) r.Add(o.path, "layer", $"heavy mud on layer {o.layer}: the player's dirt probe looks on layer 'Mud'");
            if (m.dirtyLevel < 1) r.Add(o.path, "dirtyLevel", $"{m.dirtyLevel}: heavy mud needs a POWER level of at least 1");
            if (!m.Tracks.Alive()) r.Add(o.path, "components", "heavy mud without a SurfaceTrackDeformer takes no tracks");
            if (!o.GetComponent<MeshCollider>().Alive()) r.Add(o.path, "components", "heavy mud without a MeshCollider: the dirt probe cannot find it");
            var mesh = o.GetComponent<MeshFilter>() is { } f && f.Alive() ? f.sharedMesh : null;
            if (mesh is null || mesh.vertexCount < 2) { r.Add(o.path, "sharedMesh", "heavy mud without a grid mesh"); continue; }
            var l2w = o.transform.localToWorldMatrix;
            var verts = mesh.Vertices;
            for (int i = 0; i < verts.Length; i += 37)
            {
                var v = Vector3.Transform(verts[i], l2w);
                if (w.Physics.Raycast(v + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 2f, Ground) && v.Y - hit.point.Y is >= 0.005f and <= 0.2f) continue;
                r.Add(o.path, "position", $"vertex {i} at {At(v)} is not just above the ground");
                break;
            }
        }
        if (muds.Count > 0) r.Note($"{muds.Count} bands of heavy mud");
    }

    /// <summary>Each vertex must float a little over the ground, never under it or high above it; sampled sparsely, first fault only.</summary>
    private static void CheckDirtSurface(GameWorld w, LevelReport r, SceneObject o, ReadOnlySpan<Vector3> verts)
    {
        var l2w = o.transform.localToWorldMatrix;
        // Along the ground: the noise lifts neighbours by different heights.
        var step = Vector3.Transform(verts[1], l2w) - Vector3.Transform(verts[0], l2w);
        float spacing = new Vector2(step.X, step.Z).Length();
        if (spacing is < 0.1f or > 0.15f) r.Add(o.path, "sharedMesh", $"vertices {spacing} apart, not 0.1 to 0.15");
        for (int i = 0; i < verts.Length; i += 37)
        {
            var v = Vector3.Transform(verts[i], l2w);
            if (!w.Physics.Raycast(v + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 2f, Ground))
            {
                r.Add(o.path, "position", $"vertex {i} at {At(v)} has no ground under it");
                return;
            }
            float gap = v.Y - hit.point.Y;
            if (gap is < 0.005f or > 0.15f)
            {
                r.Add(o.path, "position", gap < 0
                    ? $"vertex {i} at {At(v)} is under or inside '{hit.collider.sceneObject.path}'"
                    : $"vertex {i} at {At(v)} lies {gap:0.###} above '{hit.collider.sceneObject.path}' (0.005 to 0.15 wanted)");
                return;
            }
        }
    }

    /// <summary>A bonus level has money pickups instead of dirt: enough of them, each a trigger standing on the ground.</summary>
    private static void CheckPickups(GameWorld w, LevelReport r)
    {
        var pickups = new List<Flow.BonusMoney>();
        w.FindAll(pickups);
        if (pickups.Count < 10) r.Add(null, null, $"a bonus level with {pickups.Count} money pickups; it needs at least 10");
        foreach (var m in pickups)
        {
            bool trigger = false;
            foreach (var c in m.sceneObject.GetComponents<Collider>()) trigger |= c.isTrigger;
            if (!trigger) r.Add(m.sceneObject.path, "components", "a money pickup without a trigger collider cannot be taken");
            if (m.addMoney < 1) r.Add(m.sceneObject.path, "addMoney", $"{m.addMoney}: a pickup pays at least 1");
            var p = m.transform.position;
            if (!w.Physics.Raycast(p + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out var hit, 1f, Ground) || MathF.Abs(hit.point.Y - p.Y) >= 0.05f)
                r.Add(m.sceneObject.path, "position", $"the pickup at {At(p)} does not stand on the ground");
        }
        r.Note($"{pickups.Count} money pickups");
    }
}
