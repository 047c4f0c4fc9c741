using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Hud;

/// <summary>What a camera pose costs the software renderer; the framing views keep under <see cref="Budget"/>, and the level checks hold every view to it.</summary>
public static class ViewCost
{
    /// <summary>
    /// The whole frame under the software renderer: about 40,000 triangles with shadow casters counted twice
    /// (the renderer benchmark holds 60 fps at 42,000); the levels carry the player, tanker and zones, so this
    /// counts them too.
    /// </summary>
    public const int Budget = 42000;

    /// <summary>Triangles the renderer would draw for a camera there, turned so, at the screen shape
    /// <paramref name="aspect"/>: the ones in view, plus the shadow casters in the sun's shadow region again
    /// (fitted to the view the same way the renderer fits it).</summary>
    public static int DrawnTriangles(RenderScene scene, Vector3 camPos, Quaternion rot, float fov, float aspect, float reach)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(camPos), out var view);
        var viewFrustum = new Frustum(view * Camera.Perspective(fov, aspect, 0.3f, reach));

        var sun = scene.sun;
        if (sun is null) return 0;
        var region = ShadowRegion.Fit(camPos, forward, Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot),
            fov, aspect, 0.3f, reach, Vector3.Normalize(sun.direction), mapSize: 1024);
        var lightFrustum = new Frustum(region.ViewProjection);

        int total = 0;
        foreach (var rend in scene.Renderers.Items)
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
