using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Vorbel.Deformer;

namespace Spotless.Game.Hud;

/// <summary>What a view frames together with the player; <see cref="None"/> poses the view at its authored offset.</summary>
public enum ViewFrame
{
    None,
    /// <summary>The dirt patch nearest the player that still has dirt (on a bonus level, the nearest pickup).</summary>
    FirstDirt,
    /// <summary>The selling point: the truck and the pad the player walks onto.</summary>
    SellingPoint,
    /// <summary>The upgrade pad.</summary>
    UpgradeZone,
    /// <summary>The finish flag and its ring.</summary>
    FinishZone,
}

/// <summary>
/// Places a camera that shows the player and a target together: from behind the player looking toward the
/// target, tilted down, pulled back until both boxes fit the frame with a margin at the screen's aspect, and
/// turned or tilted further until nothing of the scenery stands between the camera and either of them (or,
/// when no pose is clear, the pose with the fewest blockers, which the fader then fades). Used by the rig
/// when a framing view begins and by the level checks.
/// </summary>
public static class ViewFraming
{
    /// <summary>Share of the half-frame the framed boxes may fill.</summary>
    public const float Margin = 0.8f;
    /// <summary>The camera keeps at least this far from the framed middle.</summary>
    public const float MinDistance = 7f;

    // Tried in order: the preferred tilt first, turned off the heading toward the target on either side.
    private static readonly float[] Turns = [0f, 30f, -30f, 60f, -60f, 100f, -100f, 180f];
    private static readonly float[] Tilts = [0f, 12f, 24f, 35f];
    // Main thread only, like the rig and the checks that call in.
    [ThreadStatic] private static List<Renderer>? _hits;
    private static List<Renderer> Hits => _hits ??= new List<Renderer>();

    /// <summary>Farthest the camera stands from the middle of player and target before it shows the target alone.</summary>
    public const float MaxDistance = 18f;

    /// <summary>A placed camera; <paramref name="blockers"/> 0 when its sight lines are clear and it keeps to the
    /// budget (otherwise 100 per building and 1 per prop in the way, 10 over the budget); <paramref name="withPlayer"/> false when the target is too far to show the player too.</summary>
    public readonly record struct Pose(Vector3 position, Quaternion rotation, int blockers, bool withPlayer);

    /// <summary>
    /// The pose of framing view <paramref name="view"/> for a player at <paramref name="player"/>, with the target it
    /// frames; null when the view frames nothing or the level has no such target.
    /// </summary>
    public static Pose? Frame(GameWorld w, CameraView view, Vector3 player, Camera camera, float aspect, out Bounds target, out Transform? root)
    {
        target = default;
        var box = TargetBounds(w, view.frame, player, out root);
        if (box is null) return null;
        target = box.Value;
        return Place(w.Rendering, player, target, root, view.rotation.X, FieldOfView(view, camera), aspect, Reach(camera, view.fogDistance, w.Rendering.settings));
    }

    public static float FieldOfView(CameraView view, Camera camera) => view.fieldOfView > 0f ? view.fieldOfView : camera.fieldOfView;

    /// <summary>How far the camera sees with the view's fog.</summary>
    public static float Reach(Camera camera, float fogDistance, RenderSettings? settings)
    {
        float own = camera.fogDistance;
        camera.fogDistance = fogDistance;
        float reach = camera.VisibleDistance(settings);
        camera.fogDistance = own;
        return reach;
    }

    /// <summary>The box the view must show for <paramref name="frame"/>, seen from a player at <paramref name="player"/>; null when the level has none.</summary>
    public static Bounds? TargetBounds(GameWorld w, ViewFrame frame, Vector3 player, out Transform? root)
    {
        root = null;
        switch (frame)
        {
            case ViewFrame.SellingPoint: root = Root(w.FindFirst<SellCarController>()); break;
            case ViewFrame.UpgradeZone: root = Root(w.FindFirst<UpgradeActor>()); break;
            case ViewFrame.FinishZone: root = Root(w.FindFirst<LevelActor>()); break;
            case ViewFrame.FirstDirt: root = NearestDirt(w, player); break;
        }
        return root is null ? null : BoundsOf(root);
    }

    private static Transform? Root(Component? c) => c.Alive() ? c.transform : null;

    private static Transform? NearestDirt(GameWorld w, Vector3 player)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        var deformers = t_deformers ??= new List<MeshDeformer>(64);
        deformers.Clear();
        w.FindAll(deformers);
        foreach (var d in deformers)
        {
            if (!d.Alive() || !d.sceneObject.activeInHierarchy || d.maxVert > 0 && d.collectableVert.Count >= d.maxVert) continue;
            float dist = Vector3.DistanceSquared(d.transform.position, player);
            if (dist < bestD) { bestD = dist; best = d.transform; }
        }
        deformers.Clear(); // kept empty between calls: a kept list must not hold a finished level's objects
        if (best is not null) return best;
        var pickups = t_pickups ??= new List<BonusMoney>(64);
        pickups.Clear();
        w.FindAll(pickups);
        foreach (var m in pickups)
        {
            if (!m.Alive() || !m.sceneObject.activeInHierarchy) continue;
            float dist = Vector3.DistanceSquared(m.transform.position, player);
            if (dist < bestD) { bestD = dist; best = m.transform; }
        }
        pickups.Clear();
        return best;
    }

    /// <summary>
    /// The meshes and trigger volumes under <paramref name="root"/>, as one world box, shown or not yet (a zone
    /// may keep its model hidden and its trigger off until it arms); from the authored shapes, not the physics.
    /// </summary>
    // Search lists kept between frames (framing runs on the main thread only), so a framed view allocates nothing.
    [ThreadStatic] private static List<Renderer>? t_renderers;
    [ThreadStatic] private static List<BoxCollider>? t_boxes;
    [ThreadStatic] private static List<MeshDeformer>? t_deformers;
    [ThreadStatic] private static List<BonusMoney>? t_pickups;

    /// <summary>
    /// Makes the search lists on the calling thread. Run when a camera rig wakes, with its level: a view's first
    /// framing in play (the first tutorial step) then finds them made.
    /// </summary>
    public static void Prepare()
    {
        _hits ??= new List<Renderer>();
        t_renderers ??= new List<Renderer>(32);
        t_boxes ??= new List<BoxCollider>(16);
        t_deformers ??= new List<MeshDeformer>(64);
        t_pickups ??= new List<BonusMoney>(64);
    }

    public static Bounds? BoundsOf(Transform root)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        void Add(Bounds b)
        {
            min = Vector3.Min(min, b.min);
            max = Vector3.Max(max, b.max);
            any = true;
        }
        var renderers = t_renderers ??= new List<Renderer>(32);
        root.sceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (r.renderMesh is not null) Add(r.bounds);
        renderers.Clear();
        var boxes = t_boxes ??= new List<BoxCollider>(16);
        root.sceneObject.GetComponentsInChildren(boxes, includeInactive: true);
        foreach (var c in boxes)
            if (c.isTrigger) Add(new Bounds(c.center, c.size * 0.5f).Transformed(c.transform.localToWorldMatrix));
        boxes.Clear();
        return any ? Bounds.FromMinMax(min, max) : null;
    }

    /// <summary>
    /// The clearest pose showing <paramref name="player"/> (the feet) and <paramref name="target"/>; the tilt
    /// starts at <paramref name="pitch"/> degrees down. <paramref name="ignore"/> is the target's own object,
    /// which never blocks itself.
    /// </summary>
    public static Pose Place(RenderScene scene, Vector3 player, Bounds target, Transform? ignore,
        float pitch, float fovDegrees, float aspect, float reach)
    {
        var scenery = scene.Renderers.Items;
        var body = SightLines.PlayerBox(player);
        var all = Bounds.FromMinMax(Vector3.Min(body.min, target.min), Vector3.Max(body.max, target.max));
        // A target far off is shown alone, from the player's side: both would need a camera so high that the
        // frame shows half the level and the target as a speck.
        bool both = Vector3.Distance(Fit(all, body, target, MathUtil.Euler(pitch, 0f, 0f), fovDegrees, aspect), all.center) <= MaxDistance;
        if (!both) { all = target; body = target; }
        var toward = target.center - player;
        float heading = toward.X * toward.X + toward.Z * toward.Z > 1e-4f ? MathF.Atan2(toward.X, toward.Z) * MathUtil.Rad2Deg : 0f;
        Pose best = default;
        int bestCost = int.MaxValue;
        var hits = Hits;
        foreach (float tilt in Tilts)
            foreach (float turn in Turns)
            {
                var rot = MathUtil.Euler(MathF.Min(pitch + tilt, 85f), heading + turn, 0f);
                var pos = Fit(all, body, target, rot, fovDegrees, aspect);
                if (SightLines.Inside(scenery, pos, ignore) is not null) continue;
                hits.Clear();
                Blockers(scenery, pos, both ? player : null, target, ignore, hits);
                // A building in the way outweighs any number of props (which the fader fades), and a frame over
                // the renderer's budget outweighs a prop.
                int score = 0;
                foreach (var h in hits) score += SightLines.IsBuilding(h) ? 100 : 1;
                if (score > 0 && score >= bestCost) continue;
                int over = ViewCost.DrawnTriangles(scene, pos, rot, fovDegrees, aspect, reach) > ViewCost.Budget ? 10 : 0;
                if (score + over == 0) return new Pose(pos, rot, 0, both);
                if (score + over < bestCost) { bestCost = score + over; best = new Pose(pos, rot, score + over, both); }
            }
        if (bestCost < int.MaxValue) return best;
        var fallback = MathUtil.Euler(pitch, heading, 0f);
        return new Pose(Fit(all, body, target, fallback, fovDegrees, aspect), fallback, -1, both);
    }

    /// <summary>Scenery renderers between a camera at <paramref name="camera"/> and the player's body (when given) or the target's middle and top.</summary>
    public static int Blockers(ReadOnlySpan<Renderer> scenery, Vector3 camera, Vector3? player, Bounds target, Transform? ignore, List<Renderer>? hits = null)
    {
        int n = 0;
        if (player is { } feet)
            foreach (float h in SightLines.BodyHeights)
                n += SightLines.Blockers(scenery, camera, feet + new Vector3(0f, h, 0f), hits);
        n += SightLines.Blockers(scenery, camera, target.center, hits, ignore);
        n += SightLines.Blockers(scenery, camera, target.center + new Vector3(0f, target.extents.Y, 0f), hits, ignore);
        return n;
    }

    // Back from the boxes' middle along the view until every corner of both lies inside the margin.
    private static Vector3 Fit(Bounds all, Bounds a, Bounds b, Quaternion rot, float fovDegrees, float aspect)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        float ty = MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad) * Margin;
        float tx = ty * aspect;
        var c = all.center;
        float d = MinDistance;
        for (int box = 0; box < 2; box++)
        {
            var bb = box == 0 ? a : b;
            for (int i = 0; i < 8; i++)
            {
                var p = bb.center + bb.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) - c;
                float z = Vector3.Dot(p, f);
                d = MathF.Max(d, MathF.Abs(Vector3.Dot(p, r)) / tx - z);
                d = MathF.Max(d, MathF.Abs(Vector3.Dot(p, u)) / ty - z);
            }
        }
        return c - f * d;
    }

    /// <summary>Whether every corner of <paramref name="box"/> projects inside the frame of a camera posed so.</summary>
    public static bool InFrame(Bounds box, Vector3 position, Quaternion rotation, float fovDegrees, float aspect)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        float ty = MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad);
        float tx = ty * aspect;
        for (int i = 0; i < 8; i++)
        {
            var p = box.center + box.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) - position;
            float z = Vector3.Dot(p, f);
            if (z <= 0.3f || MathF.Abs(Vector3.Dot(p, r)) > z * tx || MathF.Abs(Vector3.Dot(p, u)) > z * ty) return false;
        }
        return true;
    }
}
