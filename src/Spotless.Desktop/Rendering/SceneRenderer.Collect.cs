using System.Numerics;
using Spotless.Engine;
using EMaterial = Spotless.Engine.Material;

namespace Spotless.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>One mesh to draw this frame.</summary>
    private struct DrawItem
    {
        public GpuMeshCache.GpuMesh mesh;
        public EMaterial material;
        public Matrix4x4 model;
        public float depth;
        public bool receiveShadows;
        public int sortKey;   // groups equal mesh+material pairs next to each other
        public float orderKey;    // see OpaqueOrder
        public float groupOrder;  // smallest key of the item's group: opaque groups draw in this order
    }

    /// <summary>Per-frame view state shared by the passes.</summary>
    private sealed class Frame
    {
        public Matrix4x4 view, projection, lightView, lightProjection, lightViewProjection;
        public Vector3 cameraPos, cameraForward, cameraRight, cameraUp, sunDir;
        public Engine.Color clearColor, fogColor;
        public Vector3 sunColor, ambient;
        public float fogStart, fogEnd, shadowStrength;
        public int shadowWidth, shadowHeight;   // texels of the shadow map in use, from its corner
        public int shadowOriginX, shadowOriginY; // the region's corner on the sun's texel grid
        public float shadowTexel;
        public bool fog, shadows;
        public ShadowQuality quality;
        public Frustum viewFrustum, lightFrustum;
        public readonly List<DrawItem> opaque = new(256);
        public readonly List<DrawItem> transparent = new(64);
        public readonly List<DrawItem> casters = new(256);         // casters drawn into the map this frame
        public readonly List<DrawItem> staticCasters = new(256);   // casters held in the street's map
    }

    private readonly Frame _frame = new();
    private readonly Dictionary<(object, object), int> _groupKeys = new();

    private Frame BuildFrame(GameWorld world, Camera cam, int w, int h)
    {
        var f = _frame;
        f.opaque.Clear(); f.transparent.Clear(); f.casters.Clear(); f.staticCasters.Clear();
        var t = cam.transform;
        f.view = cam.worldToCameraMatrix;
        f.projection = Camera.Perspective(cam.fieldOfView, w / (float)Math.Max(1, h), cam.nearClipPlane, cam.farClipPlane);
        // Culling stops where the fog has covered everything; drawing still uses the real far plane.
        float aspect = w / (float)Math.Max(1, h), reach = cam.VisibleDistance(world.Rendering.settings);
        f.viewFrustum = new Frustum(f.view * Camera.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, reach));
        f.cameraPos = t.position;
        f.cameraForward = t.forward;
        f.cameraRight = t.right;
        f.cameraUp = t.up;
        f.clearColor = cam.backgroundColor;

        var scene = world.Rendering;
        var settings = scene.settings;
        f.fog = settings.Alive() && settings.fog;
        if (settings.Alive())
        {
            f.fogColor = settings.fogColor;
            (f.fogStart, f.fogEnd) = cam.FogRange(settings);
            if (f.fog) f.clearColor = settings.fogColor; // the horizon melts into the fog
        }

        f.quality = _shadows;
        var sun = scene.sun;
        if (sun.Alive())
        {
            f.sunDir = Vector3.Normalize(sun.direction);
            f.sunColor = RlConvert.Rgb(sun.color) * sun.intensity;
            f.ambient = RlConvert.Rgb(sun.ambientColor);
            f.shadows = sun.shadows && f.quality != ShadowQuality.Off;
            f.shadowStrength = sun.shadowStrength;
        }
        else
        {
            f.sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
            f.sunColor = Vector3.Zero;
            f.ambient = Vector3.One;
            f.shadows = false;
        }
        BakeIfStale(world, f.sunDir, f.shadows);
        if (f.shadows) BuildLightMatrices(f, cam, aspect, reach);
        return f;
    }

    private void Collect(RenderScene scene, Frame f)
    {
        _fixed.BeginFrame();
        foreach (var r in scene.Renderers.Items)
        {
            var mesh = r.renderMesh;
            if (mesh is null) continue;
            var l2w = r.transform.localToWorldMatrix;
            var box = mesh.bounds.Transformed(l2w);
            var mat = r.sharedMaterial ?? _defaultMaterial;
            bool visible = f.viewFrustum.Intersects(box);
            bool castsAny = f.shadows && StaticCasters.IsCaster(r, mat, box);
            bool baked = castsAny && _static is not null && _fixed.Holds(r, mesh, mat, l2w);
            bool caster = castsAny && f.lightFrustum.Intersects(box);
            if (!visible && !caster)
            {
                // Out of view is not out of use: keeping its GPU copy spares a re-upload when it comes back.
                _meshes.Keep(mesh, FaceLit(mat));
                Stats.culled++;
                continue;
            }
            var gpu = _meshes.Get(mesh, FaceLit(mat));
            if (gpu is null) continue;
            var item = new DrawItem
            {
                mesh = gpu,
                material = mat,
                model = l2w,
                depth = Vector3.Dot(box.center - f.cameraPos, f.cameraForward),
                orderKey = OpaqueOrder.Key(box, f.cameraPos, f.cameraForward),
                // Beyond the sun's fitted box every lookup would answer "lit": draw it without any.
                receiveShadows = r.receiveShadows && mat.receiveShadows && f.shadows && f.lightFrustum.Intersects(box),
                sortKey = GroupKey(gpu, mat),
            };
            if (visible)
            {
                if (mat.isTransparent) f.transparent.Add(item);
                else f.opaque.Add(item);
            }
            else Stats.culled++;
            if (caster) (baked ? f.staticCasters : f.casters).Add(item);
        }
        if (f.shadows && _static is not null) _fixed.EndFrame();
        // Opaque groups draw in the order of their first member (see OpaqueOrder), so early depth rejection
        // spares the fragment shader most of the overdraw; a group stays together so it can be one instanced call.
        if (_groupOrder.Length <= _groupKeys.Count + 1) Array.Resize(ref _groupOrder, _groupKeys.Count * 2 + 16);
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(f.opaque);
        foreach (ref var it in items) _groupOrder[it.sortKey] = float.MaxValue;
        foreach (ref var it in items) _groupOrder[it.sortKey] = MathF.Min(_groupOrder[it.sortKey], it.orderKey);
        foreach (ref var it in items) it.groupOrder = _groupOrder[it.sortKey];
        // Cached Comparison delegates: List.Sort(IComparer) would allocate a delegate on every call.
        f.opaque.Sort(FrontToBackByGroup);
        f.casters.Sort(ByGroup);
        f.staticCasters.Sort(ByGroup);
        f.transparent.Sort(BackToFront);
    }

    private int GroupKey(object mesh, object material)
    {
        if (!_groupKeys.TryGetValue((mesh, material), out int k))
        {
            if (_groupKeys.Count > 4096) _groupKeys.Clear(); // stale meshes and materials: start over
            k = _groupKeys.Count + 1;
            _groupKeys[(mesh, material)] = k;
        }
        return k;
    }

    private float[] _groupOrder = new float[64];

    private static readonly Comparison<DrawItem> FrontToBackByGroup = static (a, b) =>
    {
        int c = a.groupOrder.CompareTo(b.groupOrder);
        return c != 0 ? c : a.sortKey.CompareTo(b.sortKey);
    };
    private static readonly Comparison<DrawItem> ByGroup = static (a, b) => a.sortKey.CompareTo(b.sortKey);
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.depth.CompareTo(a.depth);
}
