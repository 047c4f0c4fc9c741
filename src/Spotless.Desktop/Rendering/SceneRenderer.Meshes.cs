/*
 * Draws the frame's mesh lists: opaque and transparent items with lit shaders, and shadow casters
 * with depth-only materials. DrawOpaque has to run before DrawTransparent, because it sets the
 * shadow quality, fills the shaders' per-frame values and binds the shadow map, which
 * DrawTransparent reuses and finally unbinds. DrawGroups serves the opaque and shadow passes,
 * turning runs of equal items into instanced calls, and relies on Collect having sorted equal
 * items next to each other.
 */
using System.Numerics;
using Raylib_cs;
using Spotless.Engine;
using static Spotless.Desktop.Rendering.RlConvert;
using EMaterial = Spotless.Engine.Material;

namespace Spotless.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Texture unit of the shadow map. PrepareLit gives the shaders this number and BindShadowMap
    /// binds to it, so the two must agree.
    /// </summary>
    private const int ShadowSlot = 10;
    private Matrix4x4[] _instanceScratch = new Matrix4x4[256];

    private void DrawOpaque(Frame f)
    {
        // Set before any draw, since LitFor picks shader variants by it.
        _shadowsThisFrame = f.shadows ? f.quality : ShadowQuality.Off;
        foreach (var s in _lit.Made) PrepareLit(s, f);
        BindShadowMap(f);
        Rlgl.EnableDepthMask();
        // Opaque surfaces replace what they cover: unblended, the rasteriser need not read the target back.
        Rlgl.DrawRenderBatchActive();
        // The batch is flushed just before, so queued vertices still get their blending.
        Rlgl.DisableColorBlend();
        DrawGroups(f.opaque, shadowPass: false, f);
        Rlgl.EnableColorBlend();
    }

    private void DrawTransparent(Frame f)
    {
        // Even with nothing to draw, the map DrawOpaque left bound has to be released.
        if (f.transparent.Count == 0) { UnbindShadowMap(); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Drawn one by one in list order: grouping equal meshes would break the back-to-front sort
        // that blending needs.
        foreach (var item in f.transparent)
        {
            var m = item.material;
            Rlgl.SetBlendMode(m.blend == Engine.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableColorBlend();
            DrawOne(item, f);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        UnbindShadowMap();
    }

    /// <summary>Draws runs of equal mesh and material with one instanced call each; single items plainly.</summary>
    private void DrawGroups(List<DrawItem> items, bool shadowPass, Frame f)
    {
        int i = 0;
        while (i < items.Count)
        {
            var first = items[i];
            int j = i + 1;
            // The sort key covers mesh and material but not receiveShadows, which selects another
            // shader, so a change of it ends the run. Three equal items flagged yes, yes, no make
            // a run of two and a single.
            while (j < items.Count && ReferenceEquals(items[j].mesh, first.mesh) && ReferenceEquals(items[j].material, first.material)
                   && items[j].receiveShadows == first.receiveShadows) j++;
            int n = j - i;
            // Soft-edged dirt keeps its own variant, which is never instanced (each patch deforms its own mesh).
            if (n >= 2 && first.mesh.chunks.Count == 1 && !first.material.doubleSided && !HasSoftEdge(first.material))
                DrawInstanced(items, i, n, shadowPass, f);
            else
                for (int k = i; k < j; k++)
                {
                    if (shadowPass) DrawDepth(items[k]);
                    else DrawOne(items[k], f);
                }
            i = j;
        }
    }

    /// <summary>
    /// Materials share shader variants, so this one's values are written again before its draw.
    /// Culling is put back afterwards because later items rely on it.
    /// </summary>
    private void DrawOne(in DrawItem item, Frame f)
    {
        var m = item.material;
        var s = LitFor(m, item.receiveShadows, instanced: false);
        ApplyMaterial(s, m);
        if (m.doubleSided) Rlgl.DisableBackfaceCulling();
        var model = Gl(item.model);
        foreach (var c in item.mesh.chunks)
        {
            Raylib.DrawMesh(c.mesh, s.material, model);
            Stats.drawCalls++;
            Stats.triangles += c.mesh.TriangleCount;
        }
        if (m.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Uses the same depth material whatever the item's own, and leaves culling as BeginDepthPass
    /// set it.
    /// </summary>
    private void DrawDepth(in DrawItem item)
    {
        var model = Gl(item.model);
        foreach (var c in item.mesh.chunks)
        {
            Raylib.DrawMesh(c.mesh, _depthMat, model);
            Stats.drawCalls++;
            Stats.shadowTriangles += c.mesh.TriangleCount;
        }
    }

    /// <summary>
    /// The caller guarantees a run of equal mesh, material and receiveShadows with exactly one
    /// chunk and no double-sided material, so the first item can stand for all and only the
    /// matrices differ.
    /// </summary>
    private void DrawInstanced(List<DrawItem> items, int start, int count, bool shadowPass, Frame f)
    {
        // At least doubles: from 256, a run of 300 gives 512 and a run of 600 gives 600. Entries
        // past count are left over from earlier runs, so count is passed along.
        if (_instanceScratch.Length < count) _instanceScratch = new Matrix4x4[Math.Max(count, _instanceScratch.Length * 2)];
        for (int k = 0; k < count; k++) _instanceScratch[k] = Gl(items[start + k].model);
        var first = items[start];
        var chunk = first.mesh.chunks[0];
        if (shadowPass)
        {
            Raylib.DrawMeshInstanced(chunk.mesh, _depthInstancedMat, _instanceScratch, count);
            Stats.shadowTriangles += chunk.mesh.TriangleCount * count;
        }
        else
        {
            var s = LitFor(first.material, first.receiveShadows, instanced: true);
            ApplyMaterial(s, first.material);
            Raylib.DrawMeshInstanced(chunk.mesh, s.material, _instanceScratch, count);
            Stats.triangles += chunk.mesh.TriangleCount * count;
        }
        Stats.drawCalls++;
    }

    /// <summary>
    /// An item that takes no shadows gets the variant for quality Off, even while shadows are on.
    /// </summary>
    private LitShader LitFor(EMaterial m, bool receiveShadows, bool instanced)
        => _lit.Get(instanced, m.shading, receiveShadows ? _shadowsThisFrame : ShadowQuality.Off, HasSoftEdge(m));

    /// <summary>
    /// This one test decides the shader variant, the mesh layout through FaceLit and whether a run
    /// may be instanced, so the three stay in step.
    /// </summary>
    private static bool HasSoftEdge(EMaterial m) => m.GetFloat(SoftEdgeProperty) > 0f;

    /// <summary>Whether <paramref name="m"/> draws its mesh in the per-face layout (see <see cref="LitShaders.FaceLit"/>).</summary>
    private static bool FaceLit(EMaterial m) => LitShaders.FaceLit(m.shading, HasSoftEdge(m));

    private static void ApplyMaterial(LitShader s, EMaterial m)
    {
        s.material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        s.Set(s.emission, Rgb(m.emission));
        s.Set(s.useVertexColor, m.vertexColors ? 1f : 0f);
        // The location is negative in variants without this uniform.
        if (s.softEdge >= 0) s.Set(s.softEdge, m.GetFloat(SoftEdgeProperty));
    }

    /// <summary>Material float: depth below the surface over which a deformed mesh fades out (dirt's soft cleaned edge).</summary>
    public const string SoftEdgeProperty = "_SoftEdge";

    /// <summary>
    /// Written by DrawOpaque and still in force for the transparent pass.
    /// </summary>
    private ShadowQuality _shadowsThisFrame;

    /// <summary>
    /// Values that hold for the whole frame; those that change per material are in ApplyMaterial.
    /// </summary>
    private void PrepareLit(LitShader s, Frame f)
    {
        s.Set(s.lightVP, Gl(f.lightViewProjection));
        s.Set(s.sunDir, f.sunDir);
        s.Set(s.sunColor, f.sunColor);
        s.Set(s.ambient, f.ambient);
        s.Set(s.cameraPos, f.cameraPos);
        s.Set(s.fogColor, new Vector4(f.fogColor.r, f.fogColor.g, f.fogColor.b, f.fog ? 1f : 0f));
        // Start and the reciprocal of the span: fog from 20 to 70 gives (20, 0.02). The floor of
        // 0.001 prevents division by zero when the two meet.
        s.Set(s.fogRange, new Vector2(f.fogStart, 1f / MathF.Max(f.fogEnd - f.fogStart, 0.001f)));
        s.Set(s.shadowStrength, f.shadowStrength);
        // The part of the map in use, as a fraction: a region half its width and a quarter of its
        // height gives (0.5, 0.25).
        s.Set(s.shadowRegion, new Vector2(f.shadowWidth, f.shadowHeight) / ShadowMapSize);
        s.Set(s.shadowMap, ShadowSlot);
    }

    /// <summary>
    /// With shadows off, raylib's default texture stands in, so the sampler still has a texture
    /// bound. Slot 0 is made active again because later texture binds go to the active slot.
    /// </summary>
    private void BindShadowMap(Frame f)
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(f.shadows ? _shadowTex : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
    }

    private void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }
}
