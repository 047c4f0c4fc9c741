using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning;

/// <summary>A water spray point of a machine state: makes its spray effects and switches them with the machine.</summary>
public sealed class WaterPoint : Behaviour
{
    public const string TemplateName = "WaterDripDynamicSharp";

    public List<SceneObject> waterParticles = new();
    public Vector3 localPos = new(0f, -0.1f, 0.75f);
    public Vector3 localRot = new(-15f, 180f, 0f);
    public int createCount = 2;

    protected override void Start()
    {
        var template = Resources.Load(TemplateName);
        if (template is null)
        {
            Debug.LogError($"WaterPoint on '{sceneObject.path}': the resource template '{TemplateName}' is missing; no water spray.");
            return;
        }
        for (int i = 0; i < createCount; i++)
        {
            // Copies keep the template's own active state until the machine next switches this state's sprays.
            var copy = Objects.Instantiate(template, transform);
            copy.transform.localPosition = localPos;
            copy.transform.localEulerAngles = localRot;
            waterParticles.Add(copy);
        }
    }

    public void SetActiveParticle(bool active)
    {
        foreach (var p in waterParticles)
            if (p.Alive()) p.SetActive(active);
    }
}
