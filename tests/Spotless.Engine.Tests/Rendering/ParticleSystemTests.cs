/*
 * Checks how a particle system emits, ages, moves and clears its particles. Make builds a GameHost
 * with one spawned object carrying the system, and the test's using block disposes that host. Time
 * moves either through host.Tick and host.RunFor, which step the whole world, or through
 * ps.Simulate, which steps this system alone. Tests that count bursts or manual Emit calls set
 * rateOverTime to 0, so that steady emission cannot add to the count.
 */
using System.Numerics;

namespace Spotless.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The setup callback runs before the component is attached and the object spawned, so the
    /// system's first frame already sees the test's values. Passing active as false spawns the
    /// object switched off.
    /// </summary>
    private static (GameHost host, ParticleSystem ps) Make(Action<ParticleSystem> setup, bool active = true)
    {
        var host = new GameHost();
        var o = new SceneObject("fx");
        o.SetActive(active);
        var ps = new ParticleSystem();
        setup(ps);
        o.AddComponent(ps);
        host.World.Spawn(o);
        return (host, ps);
    }

    /// <summary>
    /// Lifetime outlasts the run, so the count equals everything emitted. At 7 per second a 1/60 s
    /// frame is worth about 0.117 particles, so fractions must carry over between frames to reach
    /// 14 after 2 s.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 0.5f, 15)]
    [InlineData(7f, 2f, 14)]
    [InlineData(0f, 1f, 0)]
    public void Rate_over_time_emits_rate_times_elapsed_seconds(float rate, float seconds, int expected)
    {
        var (host, ps) = Make(p => { p.rateOverTime = rate; p.startLifetime = 100f; p.duration = 10f; });
        using (host)
        {
            host.RunFor(seconds, Dt);
            Assert.Equal(expected, ps.particleCount);
        }
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_finished_one_shot_stops_playing()
    {
        var (host, ps) = Make(p =>
        {
            p.rateOverTime = 0f; p.looping = false; p.duration = 0.2f; p.startLifetime = 0.5f;
            p.bursts.Add(new ParticleBurst(0f, 5));
        });
        using (host)
        {
            host.Tick(1, Dt);
            Assert.Equal(5, ps.particleCount);
            // About 0.42 s have now passed: beyond the 0.2 s duration but short of the 0.5 s
            // lifetime. The system still counts as playing because its particles are alive.
            host.RunFor(0.4f, Dt);
            Assert.Equal(5, ps.particleCount);
            Assert.True(ps.isPlaying);
            // At about 0.62 s the burst has outlived its 0.5 s, and with no particles left the
            // one-shot reports that it has stopped.
            host.RunFor(0.2f, Dt);
            Assert.Equal(0, ps.particleCount);
            Assert.False(ps.isPlaying);
        }
    }

    [Fact]
    public void Bursts_repeat_every_cycle_of_a_looping_system_even_over_one_long_step()
    {
        var (host, ps) = Make(p =>
        {
            // The long lifetime and the cap of 100 keep expiry and the buffer limit out of the sum
            // of 12 expected below.
            p.rateOverTime = 0f; p.duration = 1f; p.startLifetime = 100f; p.maxParticles = 100;
            p.bursts.Add(new ParticleBurst(0f, 3));
            p.bursts.Add(new ParticleBurst(0.5f, 1));
        });
        using (host)
        {
            host.Tick(1, Dt);            // first frame: the burst at 0
            Assert.Equal(3, ps.particleCount);
            ps.Simulate(2.6f);           // crosses 0.5, 1.0 (3), 1.5, 2.0 (3), 2.5
            Assert.Equal(3 + 1 + 3 + 1 + 3 + 1, ps.particleCount);
        }
    }

    [Fact]
    public void The_buffer_caps_live_particles_at_max_particles()
    {
        // One second at this rate asks for 1000 particles and none expires within it, so a count
        // of 25 can come only from the cap.
        var (host, ps) = Make(p => { p.rateOverTime = 1000f; p.startLifetime = 10f; p.maxParticles = 25; });
        using (host)
        {
            host.RunFor(1f, Dt);
            Assert.Equal(25, ps.particleCount);
        }
    }

    [Fact]
    public void Stop_ends_emission_but_lets_live_particles_finish()
    {
        var (host, ps) = Make(p => { p.rateOverTime = 20f; p.startLifetime = 0.5f; });
        using (host)
        {
            host.RunFor(0.25f, Dt);
            int before = ps.particleCount;
            Assert.True(before > 0);
            ps.Stop();
            // Stopping is not the same as being finished: isPlaying stays true while live
            // particles remain.
            Assert.True(ps.isPlaying);
            host.Tick(1, Dt);
            Assert.True(ps.particleCount <= before);
            // Longer than the 0.5 s lifetime, so even the last particle emitted before Stop has
            // expired.
            host.RunFor(0.6f, Dt);
            Assert.Equal(0, ps.particleCount);
            Assert.False(ps.isPlaying);
        }
    }

    [Fact]
    public void Activating_an_object_plays_its_system_again_from_empty()
    {
        var (host, ps) = Make(p => { p.rateOverTime = 0f; p.looping = false; p.startLifetime = 10f; p.bursts.Add(new ParticleBurst(0f, 4)); }, active: false);
        using (host)
        {
            host.Tick(1, Dt);
            Assert.False(ps.isPlaying);
            Assert.Equal(0, ps.particleCount);

            ps.sceneObject.SetActive(true);
            host.Tick(1, Dt);
            Assert.Equal(4, ps.particleCount);

            // Deactivation empties the buffer at once, without waiting for a tick.
            ps.sceneObject.SetActive(false);
            Assert.Equal(0, ps.particleCount);
            // Reactivation restarts the system's clock, so the burst at 0 fires again. The count
            // is 4 and not 8 because the earlier particles were cleared.
            ps.sceneObject.SetActive(true);
            host.Tick(1, Dt);
            Assert.Equal(4, ps.particleCount);
        }
    }

    [Fact]
    public void Start_colour_set_through_main_tints_only_particles_emitted_after()
    {
        var (host, ps) = Make(p => { p.rateOverTime = 0f; p.startLifetime = 10f; p.startColor = Color.Blue; });
        using (host)
        {
            ps.Emit(2);
            // Writing through the local must reach the system itself, which the last assertion
            // checks on ps.startColor. The two blue particles keep the colour they were given when
            // emitted.
            var main = ps.main;
            main.startColor = Color.Red;
            ps.Emit(1);
            var colours = ps.Particles.ToArray().Select(q => q.startColor).ToList();
            Assert.Equal(2, colours.Count(c => c == Color.Blue));
            Assert.Equal(1, colours.Count(c => c == Color.Red));
            Assert.Equal(Color.Red, ps.startColor);
        }
    }

    [Fact]
    public void Gravity_pulls_a_still_particle_down_by_half_g_t_squared()
    {
        // Zero speed and zero radius leave gravity as the one thing that can move the particle
        // away from the emitter's position.
        var (host, ps) = Make(p => { p.rateOverTime = 0f; p.startSpeed = 0f; p.shapeRadius = 0f; p.gravityModifier = 1f; p.startLifetime = 10f; });
        using (host)
        {
            ps.transform.position = new Vector3(0, 10, 0);
            ps.Emit(1);
            // Updating velocity before position gives a fall of 9.81 × (1/60)² × (60 × 61 / 2) ≈
            // 4.99 m. Updating position first would give about 4.82 m and miss the range.
            for (int i = 0; i < 60; i++) ps.Simulate(Dt);
            // Semi-implicit Euler lands slightly below the exact 4.905 m.
            float fallen = 10f - ps.Particles[0].position.Y;
            Assert.InRange(fallen, 4.9f, 5.0f);
        }
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Sphere)]
    public void Emitted_particles_start_inside_the_shape_and_move_at_start_speed(ParticleShape shape)
    {
        var (host, ps) = Make(p =>
        {
            p.shape = shape; p.shapeRadius = 0.5f; p.shapeAngle = 30f; p.startSpeed = 3f; p.rateOverTime = 0f; p.maxParticles = 200;
        });
        using (host)
        {
            ps.transform.position = new Vector3(5, 0, 0);
            ps.transform.rotation = MathUtil.Euler(0, 90, 0); // cone axis along world +x
            // No step follows, so positions and velocities are read as they were at emission.
            ps.Emit(200);
            foreach (var q in ps.Particles)
            {
                Assert.True(Vector3.Distance(q.position, ps.transform.position) <= 0.5f + 1e-4f);
                Assert.Equal(3f, q.velocity.Length(), 3);
                if (shape == ParticleShape.Cone)
                {
                    // Rounding can push the dot product just past 1, where Acos returns NaN and
                    // the comparison below would fail; the clamp prevents that.
                    float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(q.velocity), Vector3.UnitX), -1f, 1f)) * MathUtil.Rad2Deg;
                    Assert.True(angle <= 30.01f, $"angle {angle}");
                }
            }
        }
    }

    [Fact]
    public void A_copy_made_by_instantiate_starts_with_its_own_empty_buffer()
    {
        var (host, ps) = Make(p => { p.rateOverTime = 0f; p.startLifetime = 10f; });
        using (host)
        {
            ps.Emit(5);
            var copy = Objects.Instantiate(ps);
            Assert.Equal(5, ps.particleCount);
            Assert.Equal(0, copy.particleCount);
            // Emitting into the copy must leave the source at 5, which shows that the two do not
            // share a buffer.
            copy.Emit(1);
            Assert.Equal(5, ps.particleCount);
        }
    }
}
