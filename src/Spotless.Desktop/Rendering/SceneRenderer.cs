using System.Numerics;
using Raylib_cs;
using Spotless.Engine;
using static Spotless.Desktop.Rendering.RlConvert;
using EMaterial = Spotless.Engine.Material;
using RMaterial = Raylib_cs.Material;

namespace Spotless.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="GameWorld"/>'s 3D scene with raylib: a shadow pass from the sun, lit opaque meshes
/// (instanced when one mesh and material repeat), transparent meshes back to front, particles and trails,
/// then the optional full-screen image pass. The engine side is left-handed; its own view and projection
/// matrices go straight to GL, and because that keeps clockwise front faces clockwise on screen the
/// renderer culls GL's "front" (counter-clockwise) faces. Allocation-free per frame once warmed up.
/// Main thread only, between BeginDrawing and EndDrawing.
/// </summary>
[MainThreadOnly]
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int GlQuads = 7;
    private const int CullFront = 0, CullBack = 1;

    private readonly GpuMeshCache _meshes = new();
    private readonly LitShaders _lit;
    private readonly Shader _depth, _depthInstanced, _post, _sprite;
    private RMaterial _depthMat, _depthInstancedMat;
    private readonly int _postTint, _postGrade, _spriteCam, _spriteFog, _spriteFogRange;
    private readonly Texture2D _spriteTex;
    private RenderTexture2D _sceneTarget;
    private readonly EMaterial _defaultMaterial = new("Default") { color = new Engine.Color(0.8f, 0.8f, 0.8f) };

    public FrameStats Stats;

    /// <summary>
    /// Diagnostics only: called after each pass of a view with its name (the benchmark's per-pass timing
    /// finishes the GL's work there). Null in play.
    /// </summary>
    public Action<string>? PassDone;

    /// <summary>
    /// Shadow map edge in texels. On a software rasteriser clearing and filling a 2048² map costs about twice
    /// the frame time of a 1024² one (measured with the benchmark scene), for little visible gain at 5 cm texels.
    /// </summary>
    public int ShadowMapSize { get; private set; }

    private int _fullShadowMapSize;

    /// <summary>
    /// The player's shadow setting: off skips the shadow pass, low draws it into a map of half the edge (a
    /// quarter of the texels to clear and fill, with twice the texel size), high into the full map.
    /// </summary>
    public ShadowQuality Shadows
    {
        get => _shadows;
        set
        {
            _shadows = value;
            int size = value == ShadowQuality.Low ? Math.Max(256, _fullShadowMapSize / 2) : _fullShadowMapSize;
            if (size == ShadowMapSize) return;
            DisposeShadowMap();
            ShadowMapSize = size;
            CreateShadowMap();
        }
    }
    private ShadowQuality _shadows = ShadowQuality.High;

    public SceneRenderer(int shadowMapSize = 1024)
    {
        ShadowMapSize = _fullShadowMapSize = shadowMapSize;
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthInstanced = Raylib.LoadShaderFromMemory("#version 330\n#define INSTANCED\n" + Shaders.DepthVertex.Replace("#version 330\n", ""), Shaders.DepthFragment);
        _depthMat = Raylib.LoadMaterialDefault();
        _depthMat.Shader = _depth;
        // raylib 5.5 feeds the per-instance matrix to the attribute it finds in the model-matrix slot.
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _depthInstancedMat = Raylib.LoadMaterialDefault();
        _depthInstancedMat.Shader = _depthInstanced;
        _post = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment);
        _postTint = Raylib.GetShaderLocation(_post, "tint");
        _postGrade = Raylib.GetShaderLocation(_post, "grade");
        _sprite = Raylib.LoadShaderFromMemory(Shaders.SpriteVertex, Shaders.SpriteFragment);
        _spriteCam = Raylib.GetShaderLocation(_sprite, "cameraPos");
        _spriteFog = Raylib.GetShaderLocation(_sprite, "fogColor");
        _spriteFogRange = Raylib.GetShaderLocation(_sprite, "fogRange");
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _spriteTex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_spriteTex, TextureFilter.Bilinear);
        CreateShadowMap();
        _lit = new LitShaders(_shadowCompare);
        _lit.Warm(ShadowQuality.High);
    }

    /// <summary>
    /// Uploads the meshes of every renderer in the world, so a level's first frame only draws, and lets go of
    /// the previous level's meshes and draw groups, so loading level after level does not pile them up. Run
    /// at level load. A level kept switched off under a scene file keeps its meshes for its return.
    /// </summary>
    public void Prepare(GameWorld world)
    {
        _meshes.BeginFrame();
        // Hidden ones too: a prop the level shows later (an unlocked point's gate) then does not upload in play.
        VisitAllMeshes(world, upload: true);
        if (!world.Scenes.HasSuspended) _meshes.ReleaseUnused();
        _groupKeys.Clear();
        ResetStaticShadows(world);
        var sun = world.Rendering.sun;
        if (sun.Alive()) BakeIfStale(world, Vector3.Normalize(sun.direction), sun.shadows && _shadows != ShadowQuality.Off);
    }

    /// <summary>Draws the world's main camera view into the current target (the window).</summary>
    public void Draw(GameWorld world)
    {
        Stats = default;
        var cam = world.Rendering.mainCamera;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return; // minimised: nothing to draw into
        if (!cam.Alive())
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
            return;
        }
        DrawView(world, cam, w, h, target: null);
    }

    /// <summary>A frame whose UI covers the whole window opaquely draws no scene: it counts nothing.</summary>
    public void SkipFrame() => Stats = default;

    /// <summary>
    /// Draws the scene through <paramref name="cam"/>, <paramref name="w"/> by <paramref name="h"/> pixels, into
    /// the window or into <paramref name="target"/> (a still picture: then without the full-screen pass). The
    /// shadow pass binds its own framebuffer, so a target is bound here, after it, never by the caller.
    /// </summary>
    public void DrawView(GameWorld world, Camera cam, int w, int h, RenderTexture2D? target)
    {
        if (_meshes.EvictsNext) VisitAllMeshes(world, upload: false);
        _meshes.BeginFrame();
        var scene = world.Rendering;
        var frame = BuildFrame(world, cam, w, h);
        Collect(scene, frame);
        if (frame.shadows) RenderShadowPass(frame);
        PassDone?.Invoke("shadow");

        // Below full scale the window's scene is drawn into a smaller target and stretched over the window;
        // the UI then draws on top at the window's own size. Still pictures keep their own size.
        float renderScale = target is null ? world.Services.Get<PlayerSettings>().renderScale : 1f;
        int sw = Math.Max(1, (int)MathF.Round(w * renderScale)), sh = Math.Max(1, (int)MathF.Round(h * renderScale));
        var effect = target is null ? ActiveImageEffect(scene) : null;
        bool post = effect.Alive();
        bool offscreen = post || sw != w || sh != h;
        if (offscreen)
        {
            EnsureSceneTarget(sw, sh, stretched: sw != w || sh != h);
            Raylib.BeginTextureMode(_sceneTarget);
        }
        else if (target is { } still) Raylib.BeginTextureMode(still);
        Raylib.ClearBackground(ToRl(frame.clearColor));
        Begin3D(frame.view, frame.projection, sw, sh);
        PassDone?.Invoke("clear");
        DrawOpaque(frame);
        PassDone?.Invoke("opaque");
        DrawTransparent(frame);
        PassDone?.Invoke("transparent");
        DrawParticles(scene, frame);
        DrawTrails(scene, frame);
        End3D();
        PassDone?.Invoke("particles");
        if (offscreen)
        {
            Raylib.EndTextureMode();
            DrawSceneTarget(post ? effect : null, sw, sh, w, h);
            PassDone?.Invoke("screen");
        }
        else if (target is not null) Raylib.EndTextureMode();
        Stats.meshUploads = _meshes.Uploads;
        Stats.meshUpdates = _meshes.Updates;
    }

    // Renderers switched off (or not yet shown) keep their meshes uploaded: the cache lets go only of meshes
    // no renderer of the world has any more. The list keeps its room, so this allocates nothing in play.
    private readonly List<Renderer> _allRenderers = new();

    /// <summary>Uploads (at load) or keeps (before the cache lets idle entries go) the mesh of every renderer
    /// of the world, switched-off ones included.</summary>
    private void VisitAllMeshes(GameWorld world, bool upload)
    {
        _allRenderers.Clear();
        world.FindAll(_allRenderers, includeInactive: true);
        foreach (var r in _allRenderers)
        {
            if (r.renderMesh is not { } mesh) continue;
            bool faces = FaceLit(r.sharedMaterial ?? _defaultMaterial);
            if (upload) _meshes.Get(mesh, faces);
            else _meshes.Keep(mesh, faces);
        }
        _allRenderers.Clear();
    }

    private static ImageEffect? ActiveImageEffect(RenderScene scene)
    {
        foreach (var e in scene.ImageEffects.Items)
            if (e.material is not null) return e;
        return null;
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Gl(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Gl(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The offscreen target for the window's scene. Drawn pixel for pixel it is read unfiltered (a filtered
    /// read at texel centres gives the same colours, and a software rasteriser spends a good part of the
    /// full-screen pass on filtering); stretched, bilinearly.
    /// </summary>
    private void EnsureSceneTarget(int w, int h, bool stretched)
    {
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != w || _sceneTarget.Texture.Height != h)
        {
            if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Raylib.LoadRenderTexture(w, h);
            _sceneTargetStretched = null;
        }
        if (_sceneTargetStretched == stretched) return;
        Raylib.SetTextureFilter(_sceneTarget.Texture, stretched ? TextureFilter.Bilinear : TextureFilter.Point);
        _sceneTargetStretched = stretched;
    }

    private bool? _sceneTargetStretched;

    /// <summary>The offscreen scene onto the window: through the image pass when one is active, stretched
    /// to the window when drawn below full scale. It replaces every pixel, so it draws without blending (the
    /// rasteriser then need not read the window back).</summary>
    private void DrawSceneTarget(ImageEffect? e, int sw, int sh, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (e is not null)
        {
            var m = e.material!;
            var tint = new Vector4(m.color.r, m.color.g, m.color.b, m.color.a);
            var grade = new Vector4(e.saturation, e.brightness, e.contrast, e.vignette);
            Raylib.SetShaderValue(_post, _postTint, tint, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_post, _postGrade, grade, ShaderUniformDataType.Vec4);
            Raylib.BeginShaderMode(_post);
        }
        // Render textures are stored bottom-up: a negative source height flips them.
        Raylib.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (e is not null) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Stats.drawCalls++;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _lit.Dispose();
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInstanced);
        Raylib.UnloadShader(_post);
        Raylib.UnloadShader(_sprite);
        Raylib.UnloadTexture(_spriteTex);
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        DisposeShadowMap();
        DisposeStaticMap();
    }
}
