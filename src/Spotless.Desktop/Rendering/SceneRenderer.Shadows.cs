using System.Numerics;
using Raylib_cs;
using Spotless.Engine;

namespace Spotless.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    private uint _shadowFbo, _shadowTex;

    private void CreateShadowMap()
    {
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowTex = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo)) throw new InvalidOperationException("The shadow map framebuffer is incomplete on this GPU.");
        Rlgl.DisableFramebuffer();
    }

    private void DisposeShadowMap()
    {
        if (_shadowTex != 0) Rlgl.UnloadTexture(_shadowTex);
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
    }

    /// <summary>
    /// An orthographic sun view over a square around the point the camera looks at, snapped to whole
    /// texels so shadows do not shimmer when the camera moves.
    /// </summary>
    private void BuildLightMatrices(Frame f)
    {
        float extent = ShadowExtent;
        var focus = f.cameraPos + f.cameraForward * (extent * 0.8f);
        var rot = MathUtil.LookRotation(f.sunDir, MathF.Abs(f.sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var lightToWorld = Matrix4x4.CreateFromQuaternion(rot);
        Matrix4x4.Invert(lightToWorld, out var worldToLight);
        var c = Vector3.Transform(focus, worldToLight);
        float texel = 2f * extent / ShadowMapSize;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        float depth = 120f;
        f.lightView = worldToLight * Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z + depth * 0.5f);
        f.lightProjection = Ortho(extent, extent, 0.1f, depth * 1.5f);
        f.lightViewProjection = f.lightView * f.lightProjection;
        f.lightFrustum = new Frustum(f.lightViewProjection);
    }

    /// <summary>Left-handed orthographic projection, depth −1 at <paramref name="near"/> to +1 at <paramref name="far"/>.</summary>
    private static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    private void RenderShadowPass(Frame f)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RlConvert.Gl(f.lightProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RlConvert.Gl(f.lightView));
        Rlgl.EnableDepthTest();
        // Casters draw their back faces into the map: the depth then sits behind the lit surface, which
        // removes most acne without a large bias.
        Rlgl.SetCullFace(CullBack);
        DrawGroups(f.casters, shadowPass: true, f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
    }
}
