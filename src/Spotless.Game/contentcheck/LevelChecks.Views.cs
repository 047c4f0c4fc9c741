using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Hud;

namespace Spotless.Game.ContentChecks;

public static partial class LevelChecks
{
    /// <summary>
    /// The whole frame under the software renderer: about 40,000 triangles with shadow casters counted twice
    /// (the renderer benchmark holds 60 fps at 42,000); the levels carry the player, tanker and zones, so this
    /// counts them too.
    /// </summary>
    public const int ViewBudget = ViewCost.Budget;

    /// <summary>Every view of the rig that follows the player, from every marker and dirt patch, within <see cref="ViewBudget"/>.</summary>
    private static void CheckViews(GameWorld w, LevelReport r)
    {
        var rig = w.FindFirst<CameraViews>();
        var cam = w.FindFirst<Camera>();
        if (!rig.Alive() || !cam.Alive()) { r.Add("Camera Rig", null, "the level has no camera rig with CameraViews and a Camera"); return; }
        if (!w.Rendering.sun.Alive()) return;
        var stops = new List<Vector3>();
        foreach (var name in Markers)
            if (w.FindObject(name) is { } m && m.Alive()) stops.Add(m.transform.position);
        foreach (var d in DirtObjects(w)) stops.Add(d.transform.position);
        // The in-play view and the low close-ups (which pull their fog in), as offsets from the follow point.
        int worst = 0;
        for (int i = -1; i < rig.views.Count; i++)
        {
            var v = i < 0 ? rig.gameView : rig.views[i];
            if (!v.followTarget || v.frame != ViewFrame.None) continue; // framing views: the tutorial check
            float fov = v.fieldOfView > 0 ? v.fieldOfView : cam.fieldOfView;
            float reach = ViewFraming.Reach(cam, v.fogDistance, w.Rendering.settings);
            int most = 0;
            Vector3 at = default;
            foreach (var p in stops)
            {
                int n = DrawnTriangles(w, p + v.position, v.rotation.X, fov, reach);
                if (n > most) { most = n; at = p + v.position; }
            }
            worst = Math.Max(worst, most);
            if (most > ViewBudget)
                r.Add(rig.sceneObject.path, i < 0 ? "gameView" : $"views[{i}]", $"the view from {At(at)} draws {most} triangles, over the budget of {ViewBudget}");
        }
        r.Note($"at most {worst} triangles per view");
    }

    /// <summary>Triangles the renderer would draw for a camera there: the ones in view, plus the shadow casters
    /// in the sun's shadow region again (fitted to the view the same way the renderer fits it).</summary>
    public static int DrawnTriangles(GameWorld w, Vector3 camPos, float pitch, float fov, float reach)
        => DrawnTriangles(w, camPos, MathUtil.Euler(pitch, 0, 0), fov, 16f / 9f, reach);

    /// <summary>The same for a camera turned any way, at the screen shape <paramref name="aspect"/>.</summary>
    public static int DrawnTriangles(GameWorld w, Vector3 camPos, Quaternion rot, float fov, float aspect, float reach)
        => ViewCost.DrawnTriangles(w.Rendering, camPos, rot, fov, aspect, reach);
}
