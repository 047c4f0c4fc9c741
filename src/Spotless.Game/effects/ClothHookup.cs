using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning.Hose;

namespace Spotless.Game.Effects;

/// <summary>
/// Lets cloths feel the hose and the cleaner: once the hose driver has made its ten sphere colliders, they are
/// handed to each cloth through its <see cref="CapeHelper"/>, switched off for the physics, and laid along the hose
/// every frame (the driver leaves them where it made them); the cleaner gets a capsule of two marker spheres that follow it.
/// </summary>
public sealed class ClothHookup : Behaviour
{
    public List<CapeHelper> helpers = new();
    public Vacuum? vacuum;
    public Transform? cleaner;
    public float cleanerRadius = 0.35f;
    /// <summary>The capsule's ends, as heights above (or below) the cleaner's transform.</summary>
    public float cleanerBottom = 0.35f, cleanerTop = 1.2f;

    [NotCopied] private readonly List<SphereCollider> _hose = new();
    [NotCopied] private SphereCollider? _feet, _head;
    [NotCopied] private bool _hooked;

    protected override void Update()
    {
        if (helpers.Count == 0) return;
        if (!_hooked) Hook();
        if (vacuum.Alive() && vacuum!.hosePointsWorld.Length > 1 && _hose.Count > 0)
        {
            var pts = vacuum.hosePointsWorld;
            for (int k = 0; k < _hose.Count; k++)
                if (_hose[k].Alive()) _hose[k].transform.position = pts[(int)((k + 0.5f) * pts.Length / _hose.Count)];
        }
        var body = Cleaner;
        if (body.Alive() && _feet.Alive() && _head.Alive())
        {
            var p = body!.position;
            _feet!.transform.position = p + new Vector3(0, cleanerBottom, 0);
            _head!.transform.position = p + new Vector3(0, cleanerTop, 0);
        }
    }

    /// <summary>The cleaner, or failing that the hose head it carries.</summary>
    private Transform? Cleaner => cleaner.Alive() ? cleaner : vacuum.Alive() ? vacuum!.hoseHeadConnectionPoint : null;

    private void Hook()
    {
        var holder = vacuum.Alive() ? vacuum!.hoseCapeColliderHolder : null;
        if (vacuum.Alive() && (!holder.Alive() || holder!.childCount == 0)) return; // the driver makes them in its Start
        _hooked = true;
        if (holder.Alive())
            for (int i = 0; i < holder!.childCount; i++)
                if (holder.GetChild(i).sceneObject.GetComponent<SphereCollider>() is { } s)
                {
                    // Laid along the hose they would sit in every ray and overlap query near the cleaner; the cloth
                    // reads them switched off just as well.
                    s.enabled = false;
                    _hose.Add(s);
                    foreach (var h in helpers) if (h.Alive()) h.AddSphereCollider(s);
                }
        if (Cleaner.Alive())
        {
            _feet = Marker("Cleaner Feet");
            _head = Marker("Cleaner Head");
            foreach (var h in helpers) if (h.Alive()) h.AddCapsuleCollider(_feet, _head);
        }
    }

    /// <summary>A sphere the cloth reads; switched off, so the physics never sees it.</summary>
    private SphereCollider Marker(string name)
    {
        var o = SceneObject.Create(name);
        o.transform.SetParent(transform, worldPositionStays: true);
        var s = o.AddComponent<SphereCollider>();
        s.radius = cleanerRadius;
        s.enabled = false;
        return s;
    }
}
