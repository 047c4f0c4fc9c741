using System.Numerics;
using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// The engine side of the effects the renderer draws: particle systems and trails simulated for a frame,
/// as a level with many bursts would run them. Reports time and managed bytes per frame (expected: none).
/// </summary>
internal sealed class EffectsBenchmark : IBenchmark
{
    public string Name => "effects";
    public string Description => "particle and trail simulation per frame: 20 systems of 200 particles, 10 trails (time, allocation)";

    public void Run()
    {
        using var host = new GameHost();
        var movers = new List<Transform>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("fx " + i);
            var ps = o.AddComponent<ParticleSystem>();
            ps.maxParticles = 200; ps.rateOverTime = 150f; ps.startLifetime = 1.5f; ps.gravityModifier = 0.5f;
            ps.bursts.Add(new ParticleBurst(0f, 40));
            host.World.Spawn(o);
        }
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("trail " + i);
            o.AddComponent<TrailRenderer>().time = 1f;
            host.World.Spawn(o);
            movers.Add(o.transform);
        }
        float t = 0f;
        void Frame()
        {
            t += 1f / 60f;
            for (int i = 0; i < movers.Count; i++) movers[i].position = new Vector3(MathF.Cos(t + i) * 5f, 1f, MathF.Sin(t + i) * 5f);
            host.Tick(1f / 60f);
        }
        host.Tick(120, 1f / 60f); // fill the buffers
        double ms = Measure.MedianMs(60, 600, Frame);
        double bytes = Measure.AllocatedBytesPerRun(600, Frame);
        int live = 0;
        foreach (var ps in host.World.Rendering.ParticleSystems.Items) live += ps.particleCount;
        Console.WriteLine($"  {live} live particles, {movers.Count} trails: median {ms * 1000:F1} µs per frame, {bytes:F1} managed bytes per frame");
    }
}
