using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning.Hose;

/// <summary>
/// Makes the hose live: every <see cref="timer"/> seconds (at most once a frame) the hose shape is carried
/// with its head, re-solved as a chain between the head and the base end of <see cref="hosePath"/>, wrapped
/// in a tube mesh, and the base body (the rigid body on this object, which carries the path) is dragged
/// after the head. Main thread; the push and turn it computes are applied in the physics steps.
/// </summary>
[MainThreadOnly]
public sealed partial class Vacuum : Behaviour
{
    internal const int numHosePoints = 40;
    internal const int numHoseCapeColliders = 10;
    private const int RingVertices = 10;

    /// <summary>Head end of the hose; hose point 0 is attached to it.</summary>
    public Transform? hoseHeadConnectionPoint;
    /// <summary>Rest shape of the hose; its object's position is the base end, its up the hose's direction there.</summary>
    public BezierPath? hosePath;
    /// <summary>Radius of the tube.</summary>
    public float hoseThickness = 1f;
    public MeshFilter? hoseMeshFilter;
    /// <summary>Parent of the hose colliders made at start.</summary>
    public Transform? hoseCapeColliderHolder;
    /// <summary>Bias fall-off handed to the solver.</summary>
    public float w1;
    /// <summary>Downward-pull growth handed to the solver.</summary>
    public float w2;

    /// <summary>Length at rest: the authored part plus the rest shape's length, added before the first frame.</summary>
    [Authored] internal float hoseLength;
    /// <summary>Seconds between hose updates.</summary>
    [Authored] internal float timer = 0.03f;

    [NotCopied] internal Rigidbody? rb;
    [NotCopied] private IHoseBase? _base;
    [NotCopied] internal Vector3[] hosePointsLocal = [];
    [NotCopied] internal Vector3[] hosePointsWorld = [];
    [NotCopied] internal IK? ikSolver;
    [NotCopied] internal Mesh? hoseMesh;
    [NotCopied] internal Vector3 v;
    [NotCopied] internal Quaternion r = Quaternion.Identity;
    [NotCopied] internal bool updateRot;
    [NotCopied] internal float time;
    [NotCopied] private bool _ready;

    /// <summary>Hose updates run so far (for tests and diagnostics).</summary>
    internal int hoseUpdates { get; private set; }

    protected override void Start()
    {
        if (!CheckReferences()) return;
        rb = GetComponent<Rigidbody>();
        _base = GetComponent<IHoseBase>();
        if (!rb.Alive()) Debug.LogWarning($"Vacuum on '{sceneObject.path}': no Rigidbody on the object, so the hose drags nothing.");
        ikSolver = new IK();
        hosePointsLocal = new Vector3[numHosePoints];
        hosePointsWorld = new Vector3[numHosePoints];

        var head = hoseHeadConnectionPoint!;
        for (int i = 0; i < numHosePoints; i++)
        {
            float t = 1f - (float)i / (numHosePoints - 1);
            hosePointsLocal[i] = head.InverseTransformPoint(hosePath!.GetPoint(t));
        }
        for (int i = 0; i < numHosePoints - 1; i++)
            hoseLength += Vector3.Distance(hosePointsLocal[i], hosePointsLocal[i + 1]);

        CreateCapeColliders();
        EnsureRenderer();
        _ready = true;
    }

    protected override void Update()
    {
        if (!_ready) return;
        time -= Time.deltaTime;
        if (time > 0f) return;
        // Not carried over: a long frame still gives one update, never a burst.
        time = timer;
        Hose();
        Follow();
    }

    protected override void FixedUpdate()
    {
        // A parked (kinematic) base body belongs to whoever parked it: the hose neither pushes nor turns it.
        if (!_ready || !rb.Alive() || rb.isKinematic) return;
        rb.AddForce(v, ForceMode.VelocityChange);
        if (updateRot)
            rb.rotation = Quaternion.Slerp(rb.rotation, r, MathF.Min(2f * Time.fixedDeltaTime, 1f));
    }

    /// <summary>
    /// Ten sphere colliders under the holder, made at the world origin and parented keeping that placement.
    /// Nothing moves them afterwards; they are there for authored cloth hookups.
    /// </summary>
    private void CreateCapeColliders()
    {
        var holder = hoseCapeColliderHolder!;
        for (int c = 0; c < numHoseCapeColliders; c++)
        {
            var o = SceneObject.Create("Collider " + c.ToString(System.Globalization.CultureInfo.InvariantCulture));
            o.layer = holder.sceneObject.layer;
            o.transform.SetParent(holder, worldPositionStays: true);
            o.AddComponent<SphereCollider>().radius = hoseThickness * 1.5f;
        }
    }

    /// <summary>
    /// The tube needs a renderer to be seen; level data that gives none (or no material) gets one with a
    /// smooth rubber look of its own, so tinting another object never recolours the hose.
    /// </summary>
    private void EnsureRenderer()
    {
        var o = hoseMeshFilter!.sceneObject;
        var renderer = o.GetComponent<MeshRenderer>();
        if (!renderer.Alive()) renderer = o.AddComponent<MeshRenderer>();
        if (renderer.sharedMaterial is null)
            renderer.material = new Material("Hose") { color = new Color(0.16f, 0.18f, 0.2f), shading = Shading.Smooth, vertexColors = false };
    }

    /// <summary>Level data must name every collaborator; a missing one is reported by field and the hose stays off.</summary>
    private bool CheckReferences()
    {
        string? missing = !hoseHeadConnectionPoint.Alive() ? nameof(hoseHeadConnectionPoint)
            : !hosePath.Alive() ? nameof(hosePath)
            : !hoseMeshFilter.Alive() ? nameof(hoseMeshFilter)
            : !hoseCapeColliderHolder.Alive() ? nameof(hoseCapeColliderHolder)
            : null;
        if (missing is null) return true;
        Debug.LogError($"Vacuum on '{sceneObject.path}': field '{missing}' is not set (or names a destroyed object); the hose is off.");
        enabled = false;
        return false;
    }
}
