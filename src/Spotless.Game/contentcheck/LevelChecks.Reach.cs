/*
 * Floods outward from the player's position over one-metre cells, then tests the level's zones,
 * dirt and pickups against the cells reached. CheckReach runs the flood through Reachable and
 * measures each spot with its local Near, adding up the vertices of the dirt within range to see
 * how often they fill the tanker. Reachable asks only the physics world, so the level's colliders
 * must be in place before it runs. The sight checks start from the same flood to choose their
 * player spots.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Game.ContentChecks;

public static partial class LevelChecks
{
    /// <summary>The walk never covers more than this many square metres; more means the level is open.</summary>
    private const int MaxWalkCells = 20000;

    private static void CheckReach(GameWorld w, LevelReport r)
    {
        var player = w.FindObject("Player");
        // CheckMarkers reports a missing player or zone, so this check just skips them.
        if (!player.Alive()) return;
        var reach = Reachable(w, player.transform.position, out bool open);
        // The set is cut short once the walk counts as open, so distances measured against it
        // would give false problems.
        if (open) { r.Add(player.path, null, $"the walkable area has no end (over {MaxWalkCells} m²): the level is open"); return; }
        bool Near(Vector3 p, float radius)
        {
            // Rounding moves a point at most 0.5 m, so two cells each way cover a radius up to 1.5
            // m; a larger radius needs a wider loop.
            for (int dx = -2; dx <= 2; dx++)
                for (int dz = -2; dz <= 2; dz++)
                {
                    var c = (Cell(p.X) + dx, Cell(p.Z) + dz);
                    if (reach.Contains(c) && new Vector2(c.Item1 - p.X, c.Item2 - p.Z).Length() <= radius) return true;
                }
            return false;
        }
        foreach (var name in Zones)
        {
            var zone = w.FindObject(name);
            if (zone.Alive() && !Near(ZoneSpot(zone), 1.5f)) r.Add(zone.path, "position", "the player cannot walk to it");
        }
        int reachable = 0;
        foreach (var d in DirtObjects(w))
        {
            int verts = d.GetComponent<MeshDeformer>() is { } def && def.Alive() ? def.maxVert : 0;
            if (Near(d.transform.position, 1.5f)) reachable += verts;
            else r.Add(d.path, "position", "the player cannot walk to this dirt");
        }
        var pickups = new List<Flow.BonusMoney>();
        w.FindAll(pickups);
        foreach (var m in pickups)
            if (!Near(m.transform.position, 1.5f)) r.Add(m.sceneObject.path, "position", "the player cannot walk to this pickup");
        var manager = w.FindFirst<MeshManager>();
        if (manager.Alive() && manager.GetTankerFill() > 0f)
        {
            // Reachable vertices over vertices per fill: 8000 / 4000 gives 2, which falls short of
            // a tankerFillCount of 3.
            float fills = reachable / manager.GetTankerFill();
            if (fills < manager.tankerFillCount)
                r.Add(manager.sceneObject.path, "tankerFillCount", $"the dirt the player can reach fills the tanker {fills:0.##} times, not {manager.tankerFillCount}");
        }
        r.Note($"{reach.Count} square metres to walk on");
    }

    /// <summary>
    /// Cells are centred on whole metres: 3.4 falls in cell 3, and an exact half goes to the even
    /// neighbour, so 2.5 gives 2.
    /// </summary>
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
    public static HashSet<(int X, int Z)> Reachable(GameWorld w, Vector3 start, out bool open)
    {
        int solid = Ground;
        // The ray spans y 2 down to -1 and its first hit decides, so a crate top at 1 m rules the
        // cell out.
        bool GroundAt(int x, int z) => w.Physics.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, out var hit, 3f, solid) && hit.point.Y < 0.25f;
        bool Open(Vector3 a, Vector3 b)
        {
            foreach (float h in new[] { 0.5f, 1.2f })
                if (w.Physics.Raycast(a + new Vector3(0, h, 0), b - a, out _, (b - a).Length(), solid)) return false;
            return true;
        }
        open = false;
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
                // A refused cell stays out of seen, since a wall on this side may leave it open
                // from another neighbour.
                if (seen.Contains((nx, nz)) || !GroundAt(nx, nz) || !Open(new Vector3(x, 0, z), new Vector3(nx, 0, nz))) continue;
                seen.Add((nx, nz));
                queue.Enqueue((nx, nz));
                if (seen.Count > MaxWalkCells) { open = true; return seen; }
            }
        }
        return seen;
    }
}
