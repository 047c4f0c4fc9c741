/*
 * Draws the scene's particles and trails as quads queued in rlgl's render batch. DrawParticles and
 * DrawTrails each work between BeginSprites and EndSprites, which switch the sprite shader, depth
 * writes and face culling for the whole pass and then put them back. Queued vertices are drawn
 * with whatever state is current at the flush, so each change of shader or blending flushes the
 * batch first. Both build their quads from the camera position and axes in the Frame, so
 * BuildFrame has to run before them.
 */
using System.Numerics;
using Raylib_cs;
using Spotless.Engine;
using static Spotless.Desktop.Rendering.RlConvert;

namespace Spotless.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Scratch for sorting particles, parallel to _order: both are grown together and refilled for
    /// each system.
    /// </summary>
    private float[] _depthKeys = new float[256];
    private int[] _order = new int[256];

    /// <summary>
    /// Flushes what was queued under the previous shader, then sets the state of a sprite pass.
    /// Depth writes go off so that overlapping soft quads don't cut holes in one another, and
    /// culling goes off so a quad shows whichever way it winds.
    /// </summary>
    private void BeginSprites(Frame f)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_sprite);
        Raylib.SetShaderValue(_sprite, _spriteCam, f.cameraPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sprite, _spriteFog, new Vector4(f.fogColor.r, f.fogColor.g, f.fogColor.b, f.fog ? 1f : 0f), ShaderUniformDataType.Vec4);
        // Start and end go in as they are here, while PrepareLit sends the lit shaders the
        // reciprocal of the span.
        Raylib.SetShaderValue(_sprite, _spriteFogRange, new Vector2(f.fogStart, f.fogEnd), ShaderUniformDataType.Vec2);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private void EndSprites()
    {
        // The last quads must be drawn before the shader and depth mask are put back, or they
        // would be drawn with the wrong state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Flushes first, so quads of the previous system or trail keep their own blending. A null
    /// material blends as alpha.
    /// </summary>
    private static void SetBlend(Engine.Material? m)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(m is not null && m.blend == Engine.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>Camera-facing quads; alpha-blended systems are sorted back to front, additive ones need not be.</summary>
    private void DrawParticles(RenderScene scene, Frame f)
    {
        if (scene.ParticleSystems.Count == 0) return;
        BeginSprites(f);
        foreach (var ps in scene.ParticleSystems.Items)
        {
            var parts = ps.Particles;
            if (parts.Length == 0) continue;
            SetBlend(ps.material);
            bool sort = ps.material is null || ps.material.blend != Engine.BlendMode.Additive;
            int n = parts.Length;
            // Growing to twice the need spares reallocation as a system fills: 300 particles give
            // arrays of 600. The old contents can go, as the loop below rewrites the first n
            // entries.
            if (_order.Length < n) { _order = new int[n * 2]; _depthKeys = new float[n * 2]; }
            for (int i = 0; i < n; i++)
            {
                _order[i] = i;
                // Negated view depth, so an ascending sort puts the farthest first: depths 3 and
                // 10 give keys -3 and -10, and the one at 10 is drawn first.
                _depthKeys[i] = -Vector3.Dot(parts[i].position - f.cameraPos, f.cameraForward);
            }
            // Reorders the indices along with the keys and leaves the particles in place. Unsorted
            // systems keep the identity order.
            if (sort) Array.Sort(_depthKeys, _order, 0, n);
            Rlgl.SetTexture(_spriteTex.Id);
            for (int k = 0; k < n; k++)
            {
                ref readonly var q = ref parts[_order[k]];
                float half = ps.SizeOf(q) * 0.5f;
                var c = ToRl(ps.ColorOf(q));
                var r = f.cameraRight * half;
                var u = f.cameraUp * half;
                var p = q.position;
                // Makes room for a whole quad before it begins, since a flush may be needed when
                // the batch is full.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(GlQuads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(p - r - u, p - r + u, p + r + u, p + r - u);
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            Stats.particles += n;
            Stats.triangles += n * 2;
            Stats.drawCalls++;
        }
        EndSprites();
    }

    /// <summary>
    /// Emits one textured quad between the caller's Begin and End. A texture coordinate applies to
    /// the vertex after it, so it has to come first.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>Ribbons turned toward the camera along their length; soft across their width.</summary>
    private void DrawTrails(RenderScene scene, Frame f)
    {
        if (scene.Trails.Count == 0) return;
        BeginSprites(f);
        foreach (var tr in scene.Trails.Items)
        {
            int n = tr.positionCount;
            bool head = tr.emitting;
            // Stored points run from oldest to newest. While emitting, the transform's present
            // position is added as one more point, so the ribbon reaches the moving object.
            int total = n + (head ? 1 : 0);
            // One point makes no segment.
            if (total < 2) continue;
            SetBlend(tr.material);
            Rlgl.SetTexture(_spriteTex.Id);
            Vector3 prev = default, prevSide = default;
            Raylib_cs.Color prevCol = default;
            for (int i = 0; i < total; i++)
            {
                var p = i < n ? tr.GetPosition(i) : tr.transform.position;
                // The direction at a point runs from the previous point to the next, which smooths
                // the bends. At either end the missing neighbour is the point itself.
                var next = i + 1 < total ? (i + 1 < n ? tr.GetPosition(i + 1) : tr.transform.position) : p;
                var back = i > 0 ? prev : p;
                var along = next - back;
                // Coinciding neighbours give no direction.
                if (along.LengthSquared() < 1e-10f) along = f.cameraForward;
                // Perpendicular to both the ribbon and the line of sight, so the width faces the
                // camera. Where the ribbon points straight at the camera the product vanishes and
                // normalising it would give NaN, hence the fallback to camera right.
                var side = Vector3.Cross(along, p - f.cameraPos);
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : f.cameraRight;
                // t runs 0 at the head (newest) to 1 at the tail (oldest).
                float t = total > 1 ? 1f - i / (float)(total - 1) : 0f;
                // Half the width goes to each side of the centre line.
                side *= tr.WidthAt(t) * 0.5f;
                var col = ToRl(tr.ColorAt(t));
                // The first point only fills prev; each later one closes a quad back to it, so
                // total points make total - 1 quads.
                if (i > 0)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(GlQuads);
                    Rlgl.Color4ub(prevCol.R, prevCol.G, prevCol.B, prevCol.A);
                    // U stays at the texture's middle and V runs 0 to 1 across the width, so the
                    // sprite's falloff shows only sideways. Both edges reuse the previous point's
                    // side and colour, which joins the segments without gaps.
                    Rlgl.TexCoord2f(0.5f, 0f); Rlgl.Vertex3f(prev.X - prevSide.X, prev.Y - prevSide.Y, prev.Z - prevSide.Z);
                    Rlgl.TexCoord2f(0.5f, 1f); Rlgl.Vertex3f(prev.X + prevSide.X, prev.Y + prevSide.Y, prev.Z + prevSide.Z);
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    Rlgl.TexCoord2f(0.5f, 1f); Rlgl.Vertex3f(p.X + side.X, p.Y + side.Y, p.Z + side.Z);
                    Rlgl.TexCoord2f(0.5f, 0f); Rlgl.Vertex3f(p.X - side.X, p.Y - side.Y, p.Z - side.Z);
                    Rlgl.End();
                    Stats.triangles += 2;
                }
                prev = p; prevSide = side; prevCol = col;
            }
            Rlgl.SetTexture(0);
            Stats.drawCalls++;
        }
        EndSprites();
    }
}
