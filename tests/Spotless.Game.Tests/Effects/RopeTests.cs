/*
 * Checks the travelling wave that Rope writes into a RopeActor's particle radii and colours.
 * Sagging lets the actor hang for 60 ticks with the wave switched off, then switches it on, so
 * each test starts at phase 0 and advances the wave itself through Step. The expected values are
 * worked out here from the particle positions, the phase and the authored thicknesses. The
 * remaining tests cover flat waves, a single particle, the inactive state and the timer.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Effects;

namespace Spotless.Game.Tests.Effects;

public class RopeTests
{
    /// <summary>A rope hung between two posts and left to sag, so its particles no longer lie on a line.</summary>
    private static (GameHost host, Rope wave) Sagging(int particles, Action<Rope> author)
    {
        var host = new GameHost();
        var a = SceneObject.Create("A"); a.transform.position = new Vector3(0, 3, 0);
        var b = SceneObject.Create("B"); b.transform.position = new Vector3(3, 3.5f, 1);
        var o = SceneObject.Create("Rope");
        var actor = o.AddComponent<RopeActor>();
        actor.particleCount = particles;
        actor.startAttachment = a.transform;
        // A single particle has no second end to hang from, so only the start is attached.
        actor.endAttachment = particles > 1 ? b.transform : null;
        actor.slack = 1.3f;
        var wave = o.AddComponent<Rope>();
        author(wave);
        wave.isActive = false;
        host.Tick(60, 0.02f);
        wave.isActive = true;
        return (host, wave);
    }

    [Fact]
    public void The_wave_on_a_bent_rope_matches_a_direct_computation_along_its_running_length()
    {
        var (host, wave) = Sagging(20, w => { w.speed = 3f; w.baseThickness = 0.05f; w.bulgeThickness = 0.04f; w.bumpThickness = 0.7f; w.bulgeScale = 2.5f; w.col = new Color(10, 8, 2, 20); });
        using var _ = host;
        var rope = wave.Actor!;
        Assert.True(rope.GetParticlePosition(10).Y < 3.0f, "the rope sags");
        for (int frame = 0; frame < 3; frame++)
        {
            wave.Step(0.02f);
            // Step moves the phase on before it writes, so the first frame already uses 3 * 0.02 =
            // 0.06, then 0.12 and 0.18.
            double phase = 3.0 * 0.02 * (frame + 1);
            double s = 0;
            int swollen = 0;
            for (int k = 0; k < 20; k++)
            {
                var p = rope.GetParticlePosition(k);
                if (k > 0)
                {
                    var q = rope.GetParticlePosition(k - 1);
                    // Running length is the sum of the straight distances between neighbours up to
                    // particle k, not the distance from the start; on a sagging rope the two
                    // differ. Particle 0 has length 0.
                    s += Math.Sqrt((double)(p.X - q.X) * (p.X - q.X) + (double)(p.Y - q.Y) * (p.Y - q.Y) + (double)(p.Z - q.Z) * (p.Z - q.Z));
                }
                double w = Math.Sin(s * 2.5 + phase);
                // Only the positive half of the sine adds anything. At w = 1 the radius is 0.09
                // and the colour factor 0.75; at w = 0 or below both stay at 0.05, as
                // baseThickness is also the floor of the colour factor.
                double radius = 0.05 + Math.Max(0, 0.04 * w), factor = 0.05 + Math.Max(0, 0.7 * w);
                if (w > 0) swollen++;
                // Radii and colours are stored by solver index, so the particle's place along the
                // rope has to be translated first.
                var r = rope.principalRadii[rope.solverIndices[k]];
                Assert.Equal(radius, r.X, 4); Assert.Equal(radius, r.Y, 4); Assert.Equal(radius, r.Z, 4); Assert.Equal(0f, r.W);
                var c = rope.colors[rope.solverIndices[k]];
                Assert.Equal(10 * factor, c.r, 3); Assert.Equal(8 * factor, c.g, 3); Assert.Equal(2 * factor, c.b, 3); Assert.Equal(20 * factor, c.a, 3);
            }
            Assert.InRange(swollen, 3, 17); // both halves of the wave lie on the rope
        }
    }

    [Theory]
    // bulge, bump, particles
    [InlineData(0f, 0f, 12)]
    [InlineData(0.03f, 0.6f, 1)]
    public void Flat_waves_and_one_particle_ropes(float bulge, float bump, int particles)
    {
        var (host, wave) = Sagging(particles, w => { w.baseThickness = 0.05f; w.bulgeThickness = bulge; w.bumpThickness = bump; w.bulgeScale = 3f; w.speed = 20f; w.col = new Color(1, 0.5f, 0.25f, 1); });
        using var _ = host;
        wave.Step(0.05f);
        // Speed 20 over 0.05 s gives a phase of 1 and a sine of about 0.84, so the lone particle
        // gets a radius near 0.075 and a colour factor near 0.555.
        float w0 = MathF.Sin(wave.Phase); // one particle: running length 0
        var rope = wave.Actor!;
        for (int k = 0; k < particles; k++)
        {
            int i = rope.solverIndices[k];
            float expectedR = particles == 1 ? 0.05f + MathF.Max(0, bulge * w0) : 0.05f;
            float factor = particles == 1 ? 0.05f + MathF.Max(0, bump * w0) : 0.05f;
            Assert.Equal(expectedR, rope.principalRadii[i].X, 5);
            Assert.Equal(new Color(1, 0.5f, 0.25f, 1) * factor, rope.colors[i]);
        }
        if (particles == 1) Assert.True(w0 > 0, "the phase was picked so that the single particle swells");
    }

    [Fact]
    public void An_inactive_rope_and_updates_inside_the_timer_leave_radii_and_colours_alone()
    {
        var (host, wave) = Sagging(8, w => { w.timer = 0.1f; });
        using var _ = host;
        var rope = wave.Actor!;
        // Marker values that a wave update would overwrite; the last assertion shows that slot 3
        // is one the wave does write.
        rope.principalRadii[3] = new Vector4(9, 9, 9, 9);
        rope.colors[3] = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        wave.isActive = false;
        wave.Step(0.5f);
        Assert.Equal(new Vector4(9, 9, 9, 9), rope.principalRadii[3]);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), rope.colors[3]);
        Assert.Equal(0f, wave.Phase);

        wave.isActive = true;
        wave.Step(0.02f);               // the first update runs at once, then waits the timer out
        float phase = wave.Phase;
        rope.principalRadii[3] = new Vector4(9, 9, 9, 9);
        // 0.05 s after the first update is still inside the 0.1 s timer; the later 0.06 s brings
        // the wait to 0.11 s and lets the next update through.
        wave.Step(0.05f);
        Assert.Equal(phase, wave.Phase);
        Assert.Equal(new Vector4(9, 9, 9, 9), rope.principalRadii[3]);
        wave.Step(0.06f);
        Assert.NotEqual(phase, wave.Phase);
        Assert.NotEqual(9f, rope.principalRadii[3].X);
    }
}
