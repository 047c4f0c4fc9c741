using Spotless.Engine;
using Spotless.Game.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Game.Effects;

/// <summary>
/// A pointer tool: every frame the primary pointer is held, a ray from the main camera through it dents the dirt
/// surface it hits (objects tagged as deformable) at the hit point along the surface normal.
/// </summary>
public abstract class PointerDent : Behaviour
{
    private protected abstract float Radius { get; }
    private protected abstract float StepRadius { get; }
    private protected abstract float Strength { get; }
    private protected abstract float StepStrength { get; }

    protected override void Update()
    {
        if (!Input.GetMouseButton(0)) return;
        var cam = Camera.main;
        if (cam is null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit)) return;
        var target = hit.collider.sceneObject;
        if (!target.CompareTag(SphereBehaviour.DeformableTag)) return;
        target.GetComponent<MeshDeformer>()?.Deform(hit.point, Radius, StepRadius, Strength, StepStrength, hit.normal);
    }
}

/// <summary>The fine pointer tool: a small, shallow dent.</summary>
public sealed class IcosphereBehaviour : PointerDent
{
    private protected override float Radius => 0.5f;
    private protected override float StepRadius => 0.05f;
    private protected override float Strength => -0.1f;
    private protected override float StepStrength => -0.01f;
}

/// <summary>The broad pointer tool: a wide, deep dent.</summary>
public sealed class MouseBehaviour : PointerDent
{
    private protected override float Radius => 1f;
    private protected override float StepRadius => 0.1f;
    private protected override float Strength => -1f;
    private protected override float StepStrength => -0.1f;
}

/// <summary>Switches between the two pointer tools with a key: exactly one of them is on, and the label names it.</summary>
public sealed class PointerToolSwitch : Behaviour
{
    public IcosphereBehaviour? fine;
    public MouseBehaviour? broad;
    public Key key = Key.Tab;
    public Text? label;
    public string fineLabel = "Fine tool";
    public string broadLabel = "Broad tool";

    protected override void Start() => Set(fineOn: false);

    protected override void Update()
    {
        if (Input.GetKeyDown(key) && broad.Alive()) Set(fineOn: broad!.enabled);
    }

    internal bool FineOn => fine.Alive() && fine!.enabled;

    private void Set(bool fineOn)
    {
        if (fine.Alive()) fine!.enabled = fineOn;
        if (broad.Alive()) broad!.enabled = !fineOn;
        if (label.Alive()) label!.text = fineOn ? fineLabel : broadLabel;
    }
}
