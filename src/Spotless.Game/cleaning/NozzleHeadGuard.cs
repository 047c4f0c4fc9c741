using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning;

/// <summary>
/// Keeps the floor head the cleaner pushes about out of hedges, cars, walls and kerbs. After each frame's pose,
/// a row of spheres across the shown head is pushed out of every solid collider it meets, except those of the
/// dirt, the heavy mud, the cleaner, its nozzle, the tanker and the hose; the head and its water jets are drawn
/// moved by that push and the wand turns to stay on the head. The nozzle collider that cleans the dirt does not
/// move, so what is cleaned, and where, is unchanged.
/// </summary>
[MainThreadOnly]
public sealed class NozzleHeadGuard : Behaviour
{
    private const int Spheres = 3;
    private const int Rounds = 2;
    // How fast the head eases back once a prop no longer holds it off (per second); a push takes effect at once.
    private const float ReleaseRate = 14f;

    [NotCopied] private MachineActor? _machine;
    [NotCopied] private int _mask;
    [NotCopied] private readonly List<Collider> _hits = new(16);
    // The parts moved for the state and wand last guarded, with their poses as authored.
    [NotCopied] private MachineState? _state;
    [NotCopied] private BarController? _bar;
    [NotCopied] private MeshFilter? _head;
    [NotCopied] private Vector3 _headRest;
    [NotCopied] private readonly List<(Transform Part, Vector3 Pose)> _jets = new(4);
    [NotCopied] private Quaternion _barRest;
    [NotCopied] private Vector3 _offset;

    /// <summary>Where the shown head is drawn away from its posed place this frame, in world space.</summary>
    public Vector3 offset => _offset;

    protected override void Start()
    {
        _machine = GetComponent<MachineActor>();
        _mask = PropLayers.Mask();
    }

    protected override void LateUpdate()
    {
        if (!_machine.Alive()) return;
        Track(_machine.SelectedMachineState, _machine.selectedBar);
        if (!_head.Alive()) return;
        Restore();

        // A folded machine carries its head up off the street: nothing to keep out of.
        var target = _machine.CanVacum ? PushOut() : Vector3.Zero;
        _offset = target.LengthSquared() >= _offset.LengthSquared()
            ? target
            : Vector3.Lerp(_offset, target, 1f - MathF.Exp(-ReleaseRate * Time.deltaTime));
        if (_offset.LengthSquared() < 1e-8f) { _offset = Vector3.Zero; return; }
        Apply();
    }

    // The spheres start where the pose put the head; each round moves them all by the deepest push found.
    private Vector3 PushOut()
    {
        var mesh = _head!.sharedMesh;
        if (mesh is null) return Vector3.Zero;
        var b = mesh.bounds;
        var ext = b.extents;
        float radius = MathF.Max(ext.Z, 0.02f);
        float spread = MathF.Max(ext.X - radius, 0f);
        var toWorld = _head.transform.localToWorldMatrix;
        var total = Vector3.Zero;
        for (int round = 0; round < Rounds; round++)
        {
            var deepest = Vector3.Zero;
            for (int i = 0; i < Spheres; i++)
            {
                float across = Spheres > 1 ? -spread + 2f * spread * i / (Spheres - 1) : 0f;
                var centre = Vector3.Transform(b.center + new Vector3(across, 0f, 0f), toWorld) + total;
                _hits.Clear();
                Physics.OverlapSphere(centre, radius, _hits, _mask);
                foreach (var hit in _hits)
                    if (hit.SpherePenetration(centre, radius, out var push) && push.LengthSquared() > deepest.LengthSquared()) deepest = push;
            }
            if (deepest == Vector3.Zero) break;
            total += deepest;
        }
        return total;
    }

    private void Apply()
    {
        var headTransform = _head!.transform;
        Move(headTransform, _offset);
        foreach (var (part, _) in _jets) Move(part, _offset);
        if (!_bar.Alive()) return;
        // Turn the wand about its grip so it still meets the head's middle.
        var grip = _bar.transform.position;
        var middle = headTransform.TransformPoint(_head.sharedMesh!.bounds.center);
        var turn = MathUtil.FromToRotation(middle - _offset - grip, middle - grip);
        _bar.transform.rotation = turn * _bar.transform.rotation;
    }

    private static void Move(Transform part, Vector3 worldOffset)
    {
        var parent = part.parent;
        var local = parent.Alive() ? Vector3.TransformNormal(worldOffset, parent.worldToLocalMatrix) : worldOffset;
        part.localPosition += local;
    }

    private void Restore()
    {
        _head!.transform.localPosition = _headRest;
        foreach (var (part, rest) in _jets) part.localPosition = rest;
        if (_bar.Alive()) _bar.transform.localRotation = _barRest;
    }

    // A new machine level or wand: put the old parts back as they were and learn the new ones' poses.
    private void Track(MachineState? state, BarController? bar)
    {
        if (ReferenceEquals(state, _state) && ReferenceEquals(bar, _bar)) return;
        if (_head.Alive()) Restore();
        _state = state;
        _bar = bar;
        _head = null;
        _jets.Clear();
        _offset = Vector3.Zero;
        if (state is null || !state.machineParent.Alive()) return;
        var head = state.machineParent.transform.Find("Head");
        _head = head.Alive() ? head.GetComponent<MeshFilter>() : null;
        if (!_head.Alive())
        {
            Debug.LogWarning($"NozzleHeadGuard on '{sceneObject.path}': machine state '{state.machineParent.path}' has no child 'Head' with a mesh; its head is not kept out of props.");
            return;
        }
        _headRest = _head.transform.localPosition;
        foreach (var w in state.waterPoints)
            if (w.Alive()) _jets.Add((w.transform, w.transform.localPosition));
        if (_bar.Alive()) _barRest = _bar.transform.localRotation;
    }
}
