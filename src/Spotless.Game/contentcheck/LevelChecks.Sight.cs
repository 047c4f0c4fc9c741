using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Hud;

namespace Spotless.Game.ContentChecks;

public static partial class LevelChecks
{
    /// <summary>The screen shapes every view must work at: wide and old-square.</summary>
    public static readonly float[] Aspects = [16f / 9f, 4f / 3f];

    /// <summary>Metres between the player spots the sight checks try.</summary>
    private const int SightStep = 2;
    /// <summary>The tutorial moves are placed per spot (a search over turns and tilts), so they sample the walk more sparsely.</summary>
    private const int TutorialStep = 3;

    /// <summary>A view the checks pose: where the player stands, the camera's pose and the view's name.</summary>
    private readonly record struct Shot(string Field, Vector3 Player, Vector3 Camera, Quaternion Rotation);

    /// <summary>
    /// From every view of the rig, wherever the player can be while it shows (the in-play and store views
    /// anywhere on the walk, the sale and upgrade views at their parking spots): the camera is never inside
    /// any scenery, and whatever stands between it and the player is scenery the rig's fader fades.
    /// </summary>
    private static void CheckSight(GameWorld w, LevelReport r)
    {
        var rig = w.FindFirst<CameraViews>();
        var player = w.FindObject("Player");
        if (!rig.Alive() || !player.Alive() || !rig.target.Alive()) return;
        if (!rig.GetComponent<SightFader>().Alive()) r.Add(rig.sceneObject.path, "components", "the rig has no SightFader: scenery in front of the player would hide it");
        var scenery = w.Rendering.Renderers.Items;
        float followY = rig.target.position.Y;
        var shots = new List<Shot>();
        var walk = SightSpots(w, player.transform.position);
        for (int i = -1; i < rig.views.Count; i++)
        {
            var v = i < 0 ? rig.gameView : rig.views[i];
            if (v.frame != ViewFrame.None) continue; // framing views: the tutorial check
            string field = i < 0 ? "gameView" : $"views[{i}] ({v.parameter})";
            var rot = MathUtil.Euler(v.rotation);
            IEnumerable<Vector3> spots = v.parameter switch
            {
                "SellCar" => ParkSpot(w.FindFirst<SellCarController>()?.playerMoveTarget),
                "Upgrade" => ParkSpot(w.FindFirst<UpgradeActor>()?.playerMoveTarget),
                _ => walk,
            };
            foreach (var p in spots)
            {
                var cam = v.followTarget ? new Vector3(p.X, followY, p.Z) + v.position : v.position;
                shots.Add(new Shot(field, p, cam, rot));
            }
        }
        int faded = 0, reported = 0;
        var hits = new List<Renderer>();
        var names = new SortedSet<string>();
        int pulled = 0;
        foreach (var shot in shots)
        {
            var s = shot;
            // The rig pulls a follow view out of a building toward the player; too near, and the view is lost.
            var focus = CameraViews.Focus(new Vector3(s.Player.X, followY, s.Player.Z));
            var cam = SightLines.PullIn(scenery, s.Camera, focus, CameraViews.NearestPull);
            if (cam != s.Camera) { pulled++; s = s with { Camera = cam }; }
            if (SightLines.Inside(scenery, s.Camera) is { } inside)
            {
                if (reported++ < 3) r.Add(rig.sceneObject.path, s.Field, $"with the player at {At(s.Player)} the camera cannot get out of '{inside.sceneObject.path}' ({At(s.Camera)})");
                continue;
            }
            hits.Clear();
            foreach (float h in SightLines.BodyHeights)
                SightLines.Blockers(scenery, s.Camera, s.Player + new Vector3(0f, h, 0f), hits);
            if (hits.Count == 0) continue;
            faded++;
            foreach (var h in hits)
            {
                if (h.sharedMaterial is null && reported++ < 3)
                    r.Add(h.sceneObject.path, "sharedMaterial", $"it stands between the camera and the player at {At(s.Player)} ({s.Field}) and has no material to fade");
                names.Add(h.sceneObject.name);
            }
        }
        r.Note($"{shots.Count} camera poses checked against the player; {pulled} pulled out of scenery; in {faded} something fades out ({string.Join(", ", names.Take(8))})");
    }

    /// <summary>
    /// The tutorial moves: for each view that frames a target, from every spot its step can start at, at
    /// both screen shapes, the step's target and the player project inside the frame, the camera is inside
    /// nothing, no scenery stands between the camera and either of them, and the frame keeps to the budget.
    /// </summary>
    private static void CheckTutorialViews(GameWorld w, LevelReport r)
    {
        var rig = w.FindFirst<CameraViews>();
        var cam = w.FindFirst<Camera>();
        var player = w.FindObject("Player");
        if (!rig.Alive() || !cam.Alive() || !player.Alive()) return;
        var walk = SightSpots(w, player.transform.position, TutorialStep);
        var afterSale = ParkSpot(w.FindFirst<SellCarController>()?.playerMoveTarget);
        var scenery = w.Rendering.Renderers.Items;
        bool bonus = w.FindFirst<Flow.BonusLevelManager>().Alive();
        int poses = 0, worst = 0, faded = 0;
        float farthest = 0f;
        var hits = new List<Renderer>();
        for (int i = 0; i < rig.views.Count; i++)
        {
            var v = rig.views[i];
            if (v.frame == ViewFrame.None) continue;
            // A bonus level has no tanker to fill, so no selling or upgrade step.
            if (bonus && v.frame is ViewFrame.SellingPoint or ViewFrame.UpgradeZone) continue;
            string field = $"views[{i}] ({v.parameter})";
            // The upgrade step starts as a sale ends, with the player parked at the truck.
            var spots = v.frame == ViewFrame.UpgradeZone ? afterSale : walk;
            float fov = ViewFraming.FieldOfView(v, cam);
            float reach = ViewFraming.Reach(cam, v.fogDistance, w.Rendering.settings);
            int problems = 0;
            foreach (var p in spots)
                foreach (float aspect in Aspects)
                {
                    if (ViewFraming.Frame(w, v, p, cam, aspect, out var target, out var root) is not { } pose)
                    {
                        r.Add(rig.sceneObject.path, field, $"the level has nothing for it to frame ({v.frame})");
                        return;
                    }
                    poses++;
                    string where = FormattableString.Invariant($"with the player at {At(p)} at aspect {aspect:0.##}");
                    string? fault = null;
                    if (!ViewFraming.InFrame(target, pose.position, pose.rotation, fov, aspect)) fault = $"the {v.frame} is not in the frame";
                    else if (pose.withPlayer && !ViewFraming.InFrame(SightLines.PlayerBox(p), pose.position, pose.rotation, fov, aspect)) fault = "the player is not in the frame";
                    else if (SightLines.Inside(scenery, pose.position) is { } inside) fault = $"the camera is inside '{inside.sceneObject.path}'";
                    else
                    {
                        hits.Clear();
                        ViewFraming.Blockers(scenery, pose.position, pose.withPlayer ? p : null, target, root, hits);
                        // Props in the way fade out; a building must never stand there.
                        foreach (var h in hits)
                            if (SightLines.IsBuilding(h)) { fault = $"the building '{h.sceneObject.path}' stands between the camera at {At(pose.position)} and the {v.frame} or the player"; break; }
                        if (fault is null && hits.Count > 0) faded++;
                    }
                    if (fault is null)
                    {
                        // The blend there from the in-play view, arced over what stands in its way as the rig arcs it.
                        var follow = new Vector3(p.X, rig.target!.position.Y, p.Z);
                        var from = SightLines.PullIn(scenery, follow + rig.gameView.position, CameraViews.Focus(follow), CameraViews.NearestPull);
                        float lift = SightLines.ArcLift(scenery, from, pose.position);
                        for (int k = 1; k < SightLines.BlendSamples && fault is null; k++)
                            if (SightLines.Inside(scenery, SightLines.OnArc(from, pose.position, lift, k / (float)SightLines.BlendSamples)) is { } crossed)
                                fault = $"the blend from the in-play view passes through '{crossed.sceneObject.path}' (from {At(from)} to {At(pose.position)}, arc {lift:0.#} m)";
                    }
                    if (fault is null)
                    {
                        int tris = DrawnTriangles(w, pose.position, pose.rotation, fov, aspect, reach);
                        worst = Math.Max(worst, tris);
                        if (tris > ViewBudget) fault = $"the view from {At(pose.position)} draws {tris} triangles, over the budget of {ViewBudget}";
                    }
                    farthest = MathF.Max(farthest, Vector3.Distance(pose.position, target.center));
                    if (fault is not null && problems++ < 3) r.Add(rig.sceneObject.path, field, $"{where}: {fault}");
                }
        }
        r.Note(FormattableString.Invariant($"{poses} tutorial camera poses ({faded} with a prop faded), at most {worst} triangles, the target at most {farthest:0.#} m away"));
    }

    private static IEnumerable<Vector3> ParkSpot(Transform? spot) => spot.Alive() ? [spot.position] : [];

    /// <summary>Spots every <paramref name="step"/> metres over the walkable area, at the player's height.</summary>
    private static List<Vector3> SightSpots(GameWorld w, Vector3 start, int step = SightStep)
    {
        var reach = Reachable(w, start, out bool open);
        var spots = new List<Vector3> { start };
        if (open) return spots;
        foreach (var (x, z) in reach)
        {
            if (x % step != 0 || z % step != 0) continue;
            float y = w.Physics.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, out var hit, 3f, Ground) ? hit.point.Y : start.Y;
            spots.Add(new Vector3(x, y, z));
        }
        return spots;
    }
}
