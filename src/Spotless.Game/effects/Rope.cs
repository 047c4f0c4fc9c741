using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Effects;

/// <summary>
/// Runs a travelling bulge along the rope on the same object: where the wave is above zero the rope swells and
/// brightens, elsewhere it keeps its base radius and colour. With positive speed and wave number the crests
/// travel toward the rope's start.
/// </summary>
public sealed class Rope : Behaviour
{
    private RopeActor? rope;
    /// <summary>Phase advance per second of game time (radians per second).</summary>
    public float speed = 6f;
    /// <summary>Particle radius between bulges; also the colour factor between bulges.</summary>
    public float baseThickness = 0.04f;
    /// <summary>Extra radius at a crest.</summary>
    public float bulgeThickness = 0.03f;
    /// <summary>Extra colour factor at a crest.</summary>
    public float bumpThickness = 0.5f;
    /// <summary>Phase per unit of rope length (radians per unit).</summary>
    public float bulgeScale = 4f;
    public Color col = Color.White;
    private float time;
    public bool isActive;
    /// <summary>Shortest time between two wave updates, seconds.</summary>
    public float timer = 0.005f;
    private float timeDelay;

    internal RopeActor? Actor => rope;
    internal float Phase => time;

    protected override void Awake()
    {
        rope = GetComponent<RopeActor>();
        isActive = true;
    }

    protected override void Update() => Step(Time.deltaTime);

    internal void Step(float dt)
    {
        if (rope is null || !rope.isLoaded || !isActive) return;
        timeDelay -= dt;
        if (timeDelay > 0f) return;
        timeDelay = timer;
        time += dt * speed;

        var order = rope.solverIndices;
        var pos = rope.positions;
        var radii = rope.principalRadii;
        var colors = rope.colors;
        float s = 0f;
        Vector3 prev = default;
        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            var p = new Vector3(pos[i].X, pos[i].Y, pos[i].Z);
            if (k > 0) s += Vector3.Distance(p, prev);
            prev = p;
            float w = MathF.Sin(s * bulgeScale + time);
            float radius = baseThickness + MathF.Max(0f, bulgeThickness * w);
            radii[i] = new Vector4(radius, radius, radius, 0f);
            float factor = baseThickness + MathF.Max(0f, bumpThickness * w);
            colors[i] = col * factor;
        }
    }
}
