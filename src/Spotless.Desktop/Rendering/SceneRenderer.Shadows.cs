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
        _shadowTex = GlDepth16.Load(ShadowMapSize, ShadowMapSize);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo)) throw new InvalidOperationException("The shadow map framebuffer is incomplete on this GPU.");
        Rlgl.DisableFramebuffer();
        _shadowCompare = GlShadowCompare.Enable(_shadowTex);
    }

    /// <summary>The map compares and filters in the lookup itself (see <see cref="GlShadowCompare"/>).</summary>
    private bool _shadowCompare;

    private void DisposeShadowMap()
    {
        if (_shadowTex != 0) Rlgl.UnloadTexture(_shadowTex);
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        _shadowTex = _shadowFbo = 0;
    }

    /// <summary>The sun's view fitted to the ground the camera sees (see <see cref="ShadowRegion"/>).</summary>
    private void BuildLightMatrices(Frame f, Camera cam, float aspect, float reach)
    {
        // Depths measured as in the street's map, so its part can be copied in (see StaticShadows).
        var r = ShadowRegion.Fit(f.cameraPos, f.cameraForward, f.cameraRight, f.cameraUp, cam.fieldOfView, aspect,
            cam.nearClipPlane, reach, f.sunDir, ShadowMapSize, depthCentre: _static?.depthCentre);
        f.lightView = r.view;
        f.lightProjection = r.projection;
        f.lightViewProjection = r.ViewProjection;
        f.lightFrustum = new Frustum(f.lightViewProjection);
        f.shadowWidth = r.width;
        f.shadowHeight = r.height;
        f.shadowOriginX = r.originX;
        f.shadowOriginY = r.originY;
        f.shadowTexel = r.texel;
    }

    private void RenderShadowPass(Frame f)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        // Only the fitted corner of the map is filled; the shader never reads past it. The clear stays whole:
        // a full clear is the rasteriser's fast path, a scissored one is not.
        Rlgl.Viewport(0, 0, f.shadowWidth, f.shadowHeight);
        bool copied = CopyStatic(f);
        if (!copied) Rlgl.ClearScreenBuffers();
        BeginDepthPass(f.lightView, f.lightProjection);
        DrawGroups(f.casters, shadowPass: true, f);
        if (!copied) DrawGroups(f.staticCasters, shadowPass: true, f);
        EndDepthPass();
    }

    /// <summary>The sun's matrices for a depth pass into the bound map, with the casters' back faces drawn.</summary>
    private static void BeginDepthPass(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RlConvert.Gl(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RlConvert.Gl(view));
        Rlgl.EnableDepthTest();
        // Casters draw their back faces into the map: the depth then sits behind the lit surface, which
        // removes most acne without a large bias.
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>Ends a depth pass: flushes its draws and puts back the faces, matrices and framebuffer.</summary>
    private static void EndDepthPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
    }
}
