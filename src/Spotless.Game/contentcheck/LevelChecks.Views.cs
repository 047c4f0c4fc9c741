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
    public const int ViewBudget = 42000;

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
        // The in-play view, the tutorial overviews and the low close-ups (which pull their fog in), as offsets from the follow point.
        int worst = 0;
        for (int i = -1; i < rig.views.Count; i++)
        {
            var v = i < 0 ? rig.gameView : rig.views[i];
            if (!v.followTarget) continue;
            float fov = v.fieldOfView > 0 ? v.fieldOfView : cam.fieldOfView;
            float reach = Reach(cam, v.fogDistance, w.Rendering.settings);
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
    public static int DrawnTriangles(GameWorld w, Vector3 camPos, float pitch, float fov, float reach)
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
        foreach (var rend in w.Rendering.Renderers.Items)
        {
            var mesh = rend.renderMesh;
            if (mesh is null) continue;
            var box = mesh.bounds.Transformed(rend.transform.localToWorldMatrix);
            int tris = mesh.Triangles.Length / 3;
            var mat = rend.sharedMaterial;
            bool caster = sun.shadows && rend.castShadows && (mat is null || (mat.castShadows && !mat.isTransparent)) && ShadowRegion.CanShade(box);
            if (viewFrustum.Intersects(box)) total += tris;
            if (caster && lightFrustum.Intersects(box)) total += tris;
        }
        return total;
    }
}
