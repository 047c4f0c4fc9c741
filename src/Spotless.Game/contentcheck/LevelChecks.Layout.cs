using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.ContentChecks;

public static partial class LevelChecks
{
    /// <summary>How far the walk to the truck keeps from the upgrade pad's trigger: the player's radius and a step.</summary>
    private const float PadClearance = 0.9f;

    /// <summary>
    /// The upgrade pad stands clear of the way to the selling pad: the shortest walk from the player's start to
    /// the selling point never comes within <see cref="PadClearance"/> of the pad's trigger, so taking a full
    /// tanker to the truck never opens the upgrade panel on the way.
    /// </summary>
    private static void CheckLayout(GameWorld w, LevelReport r)
    {
        var player = w.FindObject("Player");
        var seller = w.FindObject("Selling Point");
        var pad = w.FindObject("Upgrade Zone");
        if (!player.Alive() || !seller.Alive() || !pad.Alive()) return;
        var trigger = TriggerBounds(pad);
        if (trigger is null) { r.Add(pad.path, null, "the upgrade zone has no trigger"); return; }
        var from = player.transform.position;
        var to = ZoneSpot(seller);
        // A player walks straight at the truck when nothing stands between; otherwise along a shortest walk.
        var way = StraightWalk(w, from, to) ?? ShortestWalk(w, from, to)?.ConvertAll(c => new Vector2(c.X, c.Z));
        if (way is null) return; // the reach check reports a zone nobody can walk to
        var b = trigger.Value;
        foreach (var p in way)
        {
            float x = p.X, z = p.Y;
            float dx = MathF.Max(MathF.Max(b.min.X - x, x - b.max.X), 0f);
            float dz = MathF.Max(MathF.Max(b.min.Z - z, z - b.max.Z), 0f);
            if (MathF.Sqrt(dx * dx + dz * dz) >= PadClearance) continue;
            r.Add(pad.path, "position", FormattableString.Invariant($"it stands on the way from the player's start to the selling point (at ({x:0.#}, {z:0.#})); move it aside"));
            return;
        }
        r.Note($"the walk to the selling point is {way.Count} m and keeps clear of the upgrade pad");
    }

    // From the authored box, not the physics shape: a zone may keep its trigger switched off until it arms.
    /// <summary>Points every half metre from <paramref name="from"/> to <paramref name="to"/>, or null when something solid stands between.</summary>
    private static List<Vector2>? StraightWalk(GameWorld w, Vector3 from, Vector3 to)
    {
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float length = flat.Length();
        foreach (float h in new[] { 0.5f, 1.2f })
            if (w.Physics.Raycast(from + new Vector3(0, h, 0), flat, out _, length, Ground)) return null;
        var points = new List<Vector2>();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / 0.5f));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)steps);
            points.Add(new Vector2(p.X, p.Z));
        }
        return points;
    }

    private static Bounds? TriggerBounds(SceneObject zone)
    {
        foreach (var c in zone.GetComponentsInChildren<BoxCollider>())
        {
            if (!c.isTrigger) continue;
            var m = c.transform.localToWorldMatrix;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = c.center + c.size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return Bounds.FromMinMax(min, max);
        }
        return null;
    }

    /// <summary>The metre cells of a shortest walk from <paramref name="from"/> to <paramref name="to"/>, or null when there is none.</summary>
    public static List<(int X, int Z)>? ShortestWalk(GameWorld w, Vector3 from, Vector3 to)
    {
        var reach = Reachable(w, from, out bool open);
        if (open) return null;
        var start = (Cell(from.X), Cell(from.Z));
        // The goal is the reachable cell nearest the target (the truck's bay may sit between cells).
        (int, int)? goal = null;
        float best = 2.25f;
        foreach (var c in reach)
        {
            float d = new Vector2(c.X - to.X, c.Z - to.Z).LengthSquared();
            if (d < best) { best = d; goal = c; }
        }
        if (goal is null) return null;
        var parent = new Dictionary<(int, int), (int, int)> { [start] = start };
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (c == goal.Value) break;
            foreach (var n in new[] { (c.X + 1, c.Z), (c.X - 1, c.Z), (c.X, c.Z + 1), (c.X, c.Z - 1) })
            {
                if (!reach.Contains(n) || parent.ContainsKey(n)) continue;
                parent[n] = c;
                queue.Enqueue(n);
            }
        }
        if (!parent.ContainsKey(goal.Value)) return null;
        var way = new List<(int X, int Z)>();
        for (var c = goal.Value; c != start; c = parent[c]) way.Add(c);
        way.Add(start);
        way.Reverse();
        return way;
    }
}
