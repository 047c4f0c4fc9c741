using System.Numerics;
using Spotless.Engine;

namespace Spotless.Desktop.Showcase;

/// <summary>Drives blend shape 0 of a skinned renderer up and down over time (the glass tank filling).</summary>
internal sealed class BlendShapePulse : Behaviour
{
    public float period = 4f;
    protected override void Update()
    {
        var r = GetComponent<SkinnedMeshRenderer>();
        if (!r.Alive()) return;
        float t = Time.time / period;
        r.SetBlendShapeWeight(0, 50f - 50f * MathF.Cos(t * MathF.Tau));
    }
}

/// <summary>Rewrites every vertex height of its own mesh each frame: a rolling wave over a dirt patch.</summary>
internal sealed class WaveDeformer : Behaviour
{
    public float amplitude = 0.12f;
    public float wavelength = 3f;
    public float speed = 1.5f;
    private Vector3[] _rest = [];

    protected override void Start()
    {
        var f = GetComponent<MeshFilter>();
        if (f.Alive()) _rest = f.mesh.vertices;
    }

    protected override void Update()
    {
        var f = GetComponent<MeshFilter>();
        if (!f.Alive() || _rest.Length == 0) return;
        var mesh = f.mesh;
        var v = mesh.EditVertices();
        float k = MathF.Tau / wavelength, t = Time.time * speed;
        for (int i = 0; i < v.Length; i++)
        {
            var r = _rest[i];
            v[i] = new Vector3(r.X, r.Y + amplitude * (MathF.Sin(r.X * k + t) * MathF.Cos(r.Z * k * 0.7f - t * 0.6f) + 1f), r.Z);
        }
        mesh.MarkVerticesChanged(recalculateBounds: false);
        mesh.RecalculateNormals();
    }
}

/// <summary>Flies its object round a circle (with a bob), so a trail renderer on it draws a ribbon.</summary>
internal sealed class CircleFlight : Behaviour
{
    public Vector3 center;
    public float radius = 3f;
    public float speed = 1.2f;
    public float bob = 0.6f;
    protected override void Update()
    {
        float a = Time.time * speed;
        transform.position = center + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2.3f) * bob, MathF.Sin(a) * radius);
    }
}

/// <summary>Turns its object about world up.</summary>
internal sealed class Spin : Behaviour
{
    public float degreesPerSecond = 30f;
    protected override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0), world: true);
}
