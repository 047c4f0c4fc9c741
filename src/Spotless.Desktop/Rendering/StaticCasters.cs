using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Spotless.Engine;
using EMaterial = Spotless.Engine.Material;
using Mesh = Spotless.Engine.Mesh;

namespace Spotless.Desktop.Rendering;

/// <summary>
/// Which shadow casters the street's fixed shadow map holds, and whether it still shows them as they are.
/// <see cref="Rebuild"/> takes every caster of the world not known to move; each frame <see cref="Holds"/>
/// is asked about every caster met, and one that moved, changed shape or material since is a mover from then
/// on (never baked again) and makes the map <see cref="Stale"/>, as does a held caster no longer met (disabled,
/// destroyed or no longer casting). A caster added after the rebuild is simply not held: it is drawn each frame.
/// No GL here: the renderer draws what this holds.
/// </summary>
internal sealed class StaticCasters
{
    public struct Held
    {
        public Matrix4x4 model;
        public int meshVersion;
        public Mesh mesh;
        public EMaterial material;
        internal int seen;   // the stamp of the last frame that met it
    }

    private readonly Dictionary<Renderer, Held> _held = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> _movers = new(ReferenceEqualityComparer.Instance);
    private int _stamp, _seen;

    /// <summary>The map no longer matches the world: rebuild it before the next frame uses it.</summary>
    public bool Stale { get; private set; } = true;

    public int Count => _held.Count;
    public Dictionary<Renderer, Held>.ValueCollection Items => _held.Values;

    public static bool IsCaster(Renderer r, EMaterial m, in Bounds worldBox)
        => r.castShadows && m.castShadows && !m.isTransparent && ShadowRegion.CanShade(worldBox);

    /// <summary>A new level: nothing held, nothing known to move.</summary>
    public void Reset()
    {
        _held.Clear();
        _movers.Clear();
        Stale = true;
    }

    /// <summary>
    /// Holds every caster among <paramref name="renderers"/> but the movers; returns the world box of what it
    /// holds, or null when there is nothing to hold.
    /// </summary>
    public Bounds? Rebuild(ReadOnlySpan<Renderer> renderers, EMaterial fallback)
    {
        _held.Clear();
        // Room for every renderer, hidden ones too, from the level's first bake (at load): casters turning into
        // movers in play then fill room already there instead of growing the set mid-frame.
        _held.EnsureCapacity(renderers.Length);
        _movers.EnsureCapacity(renderers.Length);
        Stale = false;
        Bounds box = default;
        bool any = false;
        foreach (var r in renderers)
        {
            if (r.renderMesh is not { } mesh) continue;
            var l2w = r.transform.localToWorldMatrix;
            var b = mesh.bounds.Transformed(l2w);
            var mat = r.sharedMaterial ?? fallback;
            if (_movers.Contains(r) || !IsCaster(r, mat, b)) continue;
            if (LikelyMoves(r)) { _movers.Add(r); continue; }
            box = any ? Bounds.FromMinMax(Vector3.Min(box.min, b.min), Vector3.Max(box.max, b.max)) : b;
            any = true;
            _held[r] = new Held { model = l2w, meshVersion = mesh.version, mesh = mesh, material = mat };
        }
        return _held.Count > 0 ? box : null;
    }

    /// <summary>
    /// Skinned meshes and anything carried by a body or a character controller move as soon as play starts;
    /// left out from the first bake, they do not make the map be drawn again in the level's first frames.
    /// </summary>
    private static bool LikelyMoves(Renderer r)
        => r is SkinnedMeshRenderer || r.GetComponentInParent<Rigidbody>() is not null || r.GetComponentInParent<CharacterController>() is not null;

    /// <summary>Forgets every held caster, so frames draw them all (the map could not be made).</summary>
    public void Drop() => _held.Clear();

    public void BeginFrame()
    {
        _stamp++;
        _seen = 0;
    }

    /// <summary>Whether the map holds this caster as it is now; call it for every caster of the frame.</summary>
    public bool Holds(Renderer r, Mesh mesh, EMaterial mat, in Matrix4x4 l2w)
    {
        ref var h = ref CollectionsMarshal.GetValueRefOrNullRef(_held, r);
        if (Unsafe.IsNullRef(ref h)) return false;
        if (h.model != l2w || h.meshVersion != mesh.version || !ReferenceEquals(h.mesh, mesh) || !ReferenceEquals(h.material, mat))
        {
            _movers.Add(r);
            Stale = true;
            return false;
        }
        if (h.seen != _stamp)
        {
            h.seen = _stamp;
            _seen++;
        }
        return true;
    }

    public void EndFrame()
    {
        if (_seen < _held.Count) Stale = true;
    }
}
