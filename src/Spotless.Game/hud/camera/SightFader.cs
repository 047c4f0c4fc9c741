using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Player;

namespace Spotless.Game.Hud;

/// <summary>
/// Fades out the scenery that stands between the camera and the player (and, during a framing view, the
/// framed target): a tree, lamp, truck or house corner in the sight line turns see-through in
/// <see cref="fadeSeconds"/> and comes back once the line is clear. A faded renderer draws with a transparent
/// copy of its material, taken from spares made at load and handed back once it is clear again, so steady
/// play allocates nothing.
/// Stepped by the rig after the camera is posed.
/// </summary>
public sealed class SightFader : Behaviour
{
    /// <summary>Opacity of a faded object.</summary>
    public float fadedAlpha = 0.25f;
    public float fadeSeconds = 0.25f;

    private sealed class Faded
    {
        public Material original = null!;
        public Material copy = null!;
        public float alpha = 1f;
        public bool blocking;
    }

    [NotCopied] private Dictionary<Renderer, Faded>? _known;
    [NotCopied] private List<Renderer>? _active;
    [NotCopied] private List<Renderer>? _hits;
    [NotCopied] private PlayerController? _player;
    [NotCopied] private Stack<Faded>? _spare;

    // Spares made at load: more objects at once than this in the sight line is rare, and then one more is made.
    private const int SparesAhead = 16;

    /// <summary>Objects faded now or fading back.</summary>
    public int FadedCount => _active is null ? 0 : _active.Count;

    /// <summary>Whether <paramref name="r"/> is drawn see-through (or on its way) this frame.</summary>
    public bool IsFaded(Renderer r) => _known is not null && _known.TryGetValue(r, out var f) && f.alpha < 1f;

    protected override void Awake()
    {
        _known = new Dictionary<Renderer, Faded>(SparesAhead * 2);
        _active = new List<Renderer>(SparesAhead * 2);
        _hits = new List<Renderer>(SparesAhead * 2);
        _spare = new Stack<Faded>(SparesAhead * 2);
        for (int i = 0; i < SparesAhead; i++) _spare.Push(new Faded { copy = new Material("Faded") });
    }

    /// <summary>Finds what blocks the camera at <paramref name="camera"/> and moves every faded object one step.</summary>
    public void Step(Vector3 camera, CameraViews? views, float dt)
    {
        if (_known is null || _active is null || _hits is null || _spare is null || GameWorld.Current is not { } w) return;
        if (!_player.Alive()) _player = Objects.FindFirst<PlayerController>();
        _hits.Clear();
        var scenery = w.Rendering.Renderers.Items;
        if (_player.Alive())
        {
            var feet = _player.transform.position;
            foreach (float h in SightLines.BodyHeights)
                SightLines.Blockers(scenery, camera, feet + new Vector3(0f, h, 0f), _hits);
        }
        if (views.Alive() && views.FramedTarget is { } box)
        {
            var root = views.FramedRoot;
            SightLines.Blockers(scenery, camera, box.center, _hits, root);
            SightLines.Blockers(scenery, camera, box.center + new Vector3(0f, box.extents.Y, 0f), _hits, root);
        }
        foreach (var r in _active) _known[r].blocking = false;
        foreach (var r in _hits)
        {
            if (r.sharedMaterial is null) continue;
            if (!_known.TryGetValue(r, out var f))
            {
                f = _spare.Count > 0 ? _spare.Pop() : new Faded { copy = new Material("Faded") };
                f.original = r.sharedMaterial;
                f.copy.CopyFrom(r.sharedMaterial);
                f.copy.blend = BlendMode.Transparent;
                f.alpha = 1f;
                _known[r] = f;
            }
            if (f.alpha >= 1f) { f.original = r.sharedMaterial; _active.Add(r); }
            f.blocking = true;
        }
        float step = fadeSeconds > 0f ? dt / fadeSeconds * (1f - fadedAlpha) : 1f;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var r = _active[i];
            var f = _known[r];
            f.alpha = f.blocking ? MathF.Max(fadedAlpha, f.alpha - step) : MathF.Min(1f, f.alpha + step);
            if (!r.Alive()) { Release(i, r, f); continue; }
            if (f.alpha >= 1f)
            {
                r.sharedMaterial = f.original;
                Release(i, r, f);
                continue;
            }
            var c = f.original.color;
            f.copy.color = new Color(c.r, c.g, c.b, c.a * f.alpha);
            if (!ReferenceEquals(r.sharedMaterial, f.copy)) r.sharedMaterial = f.copy;
        }
    }

    // A renderer clear again gives its copy back for the next one that fades.
    private void Release(int activeIndex, Renderer r, Faded f)
    {
        _active!.RemoveAt(activeIndex);
        _known!.Remove(r);
        f.original = null!;
        f.blocking = false;
        _spare!.Push(f);
    }
}
