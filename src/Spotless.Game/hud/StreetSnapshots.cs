using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Game.Hud;

/// <summary>
/// Takes the completion panel's before-and-after pictures: the street from high above its dirt as the level
/// loads, and the same view when the panel opens. The first is asked for while the level is made, so the
/// window draws it with the level's unseen warm-up instead of in a frame of play. Without a renderer the
/// pictures are left out and the panel shows the rest of its summary.
/// </summary>
public sealed class StreetSnapshots : Behaviour
{
    public const string Before = "street-before";
    public const string After = "street-after";

    public float fieldOfView = 50f;
    /// <summary>How far down the overview looks, degrees from the horizontal.</summary>
    public float pitch = 58f;

    [NotCopied] private Camera? _view;
    [NotCopied] private bool _tookBefore;

    // Every object of the level is registered before any of them wakes, so the dirt and the main camera are
    // found here whatever order the level lists them in.
    protected override void Awake()
    {
        var dirt = new List<MeshDeformer>();
        Objects.FindAll(dirt);
        _tookBefore = Take(Before, dirt);
    }

    /// <summary>Takes the "now" picture and puts both on the two images (hidden when there is nothing to show).</summary>
    public void ShowOn(Image? before, Image? after)
    {
        var capture = Services.SceneCapture;
        var manager = MeshManager.Instance;
        if (capture.IsAvailable && manager.Alive()) Take(After, manager.meshDeformers);
        // Only this street's own picture: an earlier street's stays with the capture under the same name.
        Show(before, _tookBefore && capture.Has(Before) ? ISceneCapture.SpriteName(Before) : null);
        Show(after, capture.IsAvailable ? ISceneCapture.SpriteName(After) : null);
    }

    private static void Show(Image? image, string? sprite)
    {
        if (!image.Alive()) return;
        image.sceneObject.SetActive(sprite is not null);
        image.sprite = sprite;
    }

    private bool Take(string name, List<MeshDeformer> dirt)
    {
        var capture = Services.SceneCapture;
        if (!capture.IsAvailable || !PoseOverview(dirt)) return false;
        capture.Capture(name, _view!);
        return true;
    }

    // A camera of its own, never the main one: off, so the renderer never picks it as the view.
    private bool PoseOverview(List<MeshDeformer> dirt)
    {
        if (!OverviewBounds(dirt, out var min, out var max)) return false;
        if (!_view.Alive())
        {
            var o = SceneObject.Create("Overview Camera");
            o.transform.SetParent(transform, worldPositionStays: false);
            _view = o.AddComponent<Camera>();
            _view.enabled = false;
            var main = MainCamera();
            if (main.Alive())
            {
                _view.backgroundColor = main.backgroundColor;
                _view.farClipPlane = main.farClipPlane;
            }
        }
        _view.fieldOfView = fieldOfView;
        var (position, rotation) = OverviewPose(min, max, fieldOfView, pitch);
        _view.transform.position = position;
        _view.transform.rotation = rotation;
        return true;
    }

    // The level's main camera, looked up among the registered cameras: at load the renderer may not list it yet.
    private static Camera? MainCamera()
    {
        Camera? any = null;
        foreach (var c in Objects.FindAll<Camera>())
        {
            if (!c.enabled) continue;
            if (c.CompareTag("MainCamera")) return c;
            any ??= c;
        }
        return any;
    }

    private static bool OverviewBounds(List<MeshDeformer> dirt, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var d in dirt)
        {
            if (!d.Alive()) continue;
            var p = d.transform.position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// A view down onto the box from <paramref name="min"/> to <paramref name="max"/>, turned so that the box's
    /// long side runs across the 16:9 picture, tilted <paramref name="pitchDegrees"/> down, and just far enough
    /// back that the box and a small margin fit.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) OverviewPose(Vector3 min, Vector3 max, float fovDegrees, float pitchDegrees)
    {
        const float aspect = 16f / 9f, margin = 3f;
        var centre = (min + max) * 0.5f;
        var size = max - min;
        bool alongZ = size.Z > size.X;
        // Looking along +x puts the street's z across the picture; along +z puts its x across.
        float across = (alongZ ? size.Z : size.X) * 0.5f + margin;
        float deep = (alongZ ? size.X : size.Z) * 0.5f + margin;
        float tanV = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        float pitch = pitchDegrees * MathF.PI / 180f;
        // The depth of the box shows foreshortened by the tilt.
        float distance = MathF.Max(across / (tanV * aspect), deep * MathF.Sin(pitch) / tanV) + 1f;
        float yaw = alongZ ? 90f : 0f;
        var rotation = MathUtil.Euler(pitchDegrees, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return (centre - forward * distance, rotation);
    }
}
