using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spotless.Engine;
using EMaterial = Spotless.Engine.Material;
using Mesh = Spotless.Engine.Mesh;

namespace Spotless.Desktop.Rendering;

/// <summary>
/// The sun never moves and most of a street never does either, so the shadow casters that stay put are drawn
/// once per level into a map of their own over the whole street (<see cref="ShadowRegion.Cover"/>), on the
/// grid and depth scale every frame's region uses. A frame then copies its part of that map into the shadow
/// map and draws only what moves on top, instead of drawing every caster in reach. A caster counts as moving
/// once it is seen moved, reshaped, re-materialed or gone, and the map is drawn again without it; a caster
/// added after the bake is drawn every frame. Where a frame's region does not fit the bake (a texel larger
/// than the bake's, at the low setting or on a wide view) every caster is drawn as before.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Largest edge of the street's map; a bigger street keeps drawing every caster each frame.</summary>
    private const int MaxStaticMapSize = 4096;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, DepthBufferBit = 0x100, Texture2D = 0x0DE1;

    /// <summary>glCopyImageSubData (GL 4.3, or ARB_copy_image), a plain copy between textures of one format;
    /// raylib does not expose it. Null where the driver lacks it: the copy is then a framebuffer blit.</summary>
    private static readonly unsafe delegate* unmanaged<uint, int, int, int, int, int, uint, int, int, int, int, int, int, int, int, void> CopyImage
        = (delegate* unmanaged<uint, int, int, int, int, int, uint, int, int, int, int, int, int, int, int, void>)GlProc.Find("glCopyImageSubData");

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private readonly StaticCasters _fixed = new();
    private ShadowRegion? _static;
    private uint _staticFbo, _staticTex;
    private int _staticW, _staticH;
    private GameWorld? _bakedWorld;

    /// <summary>Times the street's map was drawn since the level loaded (the benchmark reads it).</summary>
    public int StaticBakes { get; private set; }

    /// <summary>The street's map in texels (0 by 0 without one), for the benchmark.</summary>
    public (int width, int height) StaticMapSize => _static is { } s ? (s.width, s.height) : (0, 0);

    /// <summary>Forgets the previous level's casters; the next frame bakes the new level's.</summary>
    private void ResetStaticShadows(GameWorld? world)
    {
        _fixed.Reset();
        _static = null;
        _bakedWorld = world;
        StaticBakes = 0;
    }

    /// <summary>Draws the street's map anew when it is stale, before the frame's region is fitted to it.</summary>
    private void BakeIfStale(GameWorld world, Vector3 sunDir, bool shadows)
    {
        if (!ReferenceEquals(world, _bakedWorld)) ResetStaticShadows(world);
        if (!_fixed.Stale || !shadows) return;
        _static = null;
        if (_fixed.Rebuild(world.Rendering.Renderers.Items, _defaultMaterial) is not { } box
            || ShadowRegion.Cover(box, sunDir, MaxStaticMapSize) is not { } cover)
        {
            _fixed.Drop();
            return;
        }
        _static = cover;
        EnsureStaticMap(cover.width, cover.height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_staticFbo);
        Rlgl.Viewport(0, 0, cover.width, cover.height);
        Rlgl.ClearScreenBuffers();
        BeginDepthPass(cover.view, cover.projection);
        foreach (var h in _fixed.Items)
            if (_meshes.Get(h.mesh, FaceLit(h.material)) is { } gpu)
                foreach (var c in gpu.chunks) Raylib.DrawMesh(c.mesh, _depthMat, RlConvert.Gl(h.model));
        EndDepthPass();
        StaticBakes++;
    }

    /// <summary>The frame's region copies its part of the street's map: true when it could.</summary>
    private bool CopyStatic(Frame f)
    {
        if (_static is not { } s || f.shadowTexel != s.texel) return false;
        int dx = f.shadowOriginX - s.originX, dy = f.shadowOriginY - s.originY;
        int x0 = Math.Max(0, dx), y0 = Math.Max(0, dy);
        int x1 = Math.Min(s.width, dx + f.shadowWidth), y1 = Math.Min(s.height, dy + f.shadowHeight);
        bool whole = x0 == dx && y0 == dy && x1 == dx + f.shadowWidth && y1 == dy + f.shadowHeight;
        // Past the street's map there is no fixed caster: those texels start clear.
        if (!whole) Rlgl.ClearScreenBuffers();
        if (x1 <= x0 || y1 <= y0) return true;
        Rlgl.DrawRenderBatchActive();
        if (CopyImage != null)
            CopyImage(_staticTex, Texture2D, 0, x0, y0, 0, _shadowTex, Texture2D, 0, x0 - dx, y0 - dy, 0, x1 - x0, y1 - y0, 1);
        else
        {
            // A blit of depth runs through a shader on a software rasteriser: several times the copy's cost.
            Rlgl.BindFramebuffer(ReadFramebuffer, _staticFbo);
            Rlgl.BindFramebuffer(DrawFramebuffer, _shadowFbo);
            BlitFramebuffer(x0, y0, x1 - x0, y1 - y0, x0 - dx, y0 - dy, x1 - x0, y1 - y0, DepthBufferBit);
            Rlgl.BindFramebuffer(Framebuffer, _shadowFbo);
        }
        return true;
    }

    private void EnsureStaticMap(int w, int h)
    {
        if (_staticFbo != 0 && _staticW == w && _staticH == h) return;
        DisposeStaticMap();
        _staticFbo = Rlgl.LoadFramebuffer();
        _staticTex = GlDepth16.Load(w, h);
        Rlgl.FramebufferAttach(_staticFbo, _staticTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_staticFbo)) throw new InvalidOperationException("The static shadow map framebuffer is incomplete on this GPU.");
        Rlgl.DisableFramebuffer();
        _staticW = w;
        _staticH = h;
    }

    private void DisposeStaticMap()
    {
        if (_staticTex != 0) Rlgl.UnloadTexture(_staticTex);
        if (_staticFbo != 0) Rlgl.UnloadFramebuffer(_staticFbo);
        _staticTex = _staticFbo = 0;
        _staticW = _staticH = 0;
    }
}
