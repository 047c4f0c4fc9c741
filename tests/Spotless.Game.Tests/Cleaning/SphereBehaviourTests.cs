/*
 * These tests drive the nozzle through a NozzleFixture. Touch hands it one step's contacts, and
 * the results are read back from the dirt's collected vertices, the tanker's amount, the live
 * particles and the recorded haptic pulses. Each test builds its own fixture, so countdown, pools
 * and tanker start fresh. Within a test the state carries over from one Touch to the next, so the
 * order of calls matters. Effects that unfold over time are reached by running the fixture's host.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Tests.Cleaning;

public class SphereBehaviourTests
{
    /// <summary>
    /// Off the 0.05 spacing of the 41 by 41 grid used in the last test, so the contact does not sit
    /// exactly on a vertex.
    /// </summary>
    private static readonly Vector3 Centre = new(0.013f, 0f, 0.021f);
    private static readonly Vector3 Far = new(30f, 0f, 30f);

    [Fact]
    public void A_tick_deforms_at_every_contact_and_fills_the_tanker_with_the_counts()
    {
        using var f = new NozzleFixture();
        f.Touch(Centre, Centre + new Vector3(0.5f, 0f, 0.5f));
        // Only the sum over both contacts may reach the tanker, so its amount has to equal the
        // size of the collection.
        Assert.True(f.Dirt.collectableVert.Count > 600);
        Assert.Equal(f.Dirt.collectableVert.Count, f.Tanker._amountTanker);
        Assert.Equal(f.Machine, f.Nozzle.Machine);
    }

    [Fact]
    public void A_folded_machine_or_an_untagged_object_is_ignored_and_the_countdown_freezes()
    {
        // The first touch ticks and leaves the countdown at its full 0.1, which is the value the
        // later checks expect to find untouched.
        using var f = new NozzleFixture(collisionTimer: 0.1f);
        f.Touch(Centre);
        int collected = f.Dirt.collectableVert.Count;
        Assert.Equal(0.1f, f.Nozzle.TimeStay);

        f.Machine.SetVacum(false);
        // Ten steps of 0.02 s make 0.2 s, twice the timer. A countdown still running would expire
        // here and collect from the fresh positions.
        for (int i = 0; i < 10; i++) f.Touch(Centre + new Vector3(0.3f * i, 0f, 0f));
        Assert.Equal(0.1f, f.Nozzle.TimeStay);
        Assert.Equal(collected, f.Dirt.collectableVert.Count);

        // Unfolded again, so the missing tag alone must stop the second round.
        f.Machine.SetVacum(true);
        f.Dirt.sceneObject.tag = "Untagged";
        for (int i = 0; i < 10; i++) f.Touch(Centre + new Vector3(0.3f * i, 0f, 0f));
        Assert.Equal(0.1f, f.Nozzle.TimeStay);
        Assert.Equal(collected, f.Dirt.collectableVert.Count);
    }

    [Theory]
    [InlineData(0f, new[] { true, true, true, true, true })]
    [InlineData(0.05f, new[] { true, false, false, true, false })]   // 0.02 s per step: 0.05 lasts three steps
    [InlineData(0.03f, new[] { true, false, true, false, true })]
    [InlineData(0.02f, new[] { true, true, true, true, true })]     // a countdown that reaches exactly 0 has expired
    public void Ticks_come_every_collision_timer_seconds(float timer, bool[] ticks)
    {
        using var f = new NozzleFixture(collisionTimer: timer);
        // With 0.05 the first call ticks, the next two leave 0.03 and 0.01, and the fourth passes
        // zero and ticks again.
        for (int i = 0; i < ticks.Length; i++)
        {
            int before = f.Dirt.collectableVert.Count;
            // Fresh dirt each call, so a processed tick always collects something.
            f.Touch(new Vector3(-0.9f + 0.45f * i, 0f, -0.9f + 0.45f * i));
            Assert.Equal(ticks[i], f.Dirt.collectableVert.Count > before);
        }
    }

    [Fact]
    public void A_tick_that_collects_nothing_shows_no_burst_and_gives_no_pulse()
    {
        using var f = new NozzleFixture();
        f.Touch(Far, Far + Vector3.UnitX);
        Assert.Empty(f.LiveDust());
        Assert.Empty(f.Haptics.Pulses);
        Assert.Equal(0f, f.Tanker._amountTanker);
    }

    [Fact]
    public void The_burst_goes_one_unit_above_the_last_collecting_contact_tinted_and_followed_by_a_sparkle()
    {
        using var f = new NozzleFixture();
        var second = new Vector3(0.8f, 0f, 0.8f);
        // Far comes last and collects nothing, so the burst must stay at the second contact. Two
        // collecting contacts still give a single burst and a single pulse.
        f.Touch(Centre, second, Far);
        var dust = Assert.Single(f.LiveDust());
        Assert.Equal(second + Vector3.UnitY, dust.transform.position);
        Assert.Equal(NozzleFixture.Mud, dust.cloudParticle!.startColor);
        Assert.Equal([HapticPulse.Light], f.Haptics.Pulses);
        Assert.Equal(1, f.Nozzle.ParticleCount);
        Assert.Empty(f.LiveShine());

        f.Host.RunFor(0.5f, NozzleFixture.Step);
        var shine = Assert.Single(f.LiveShine());
        Assert.Equal(second + Vector3.UnitY, shine.transform.position);
        Assert.Equal(0, f.Nozzle.ParticleCount);

        // Together with the 0.5 s already run this makes 1.6 s, just past the 1.5 s after which
        // the burst returns.
        f.Host.RunFor(1.1f, NozzleFixture.Step);
        Assert.Empty(f.LiveDust());  // back in the pool 1.5 s after it came out
        Assert.True(f.Nozzle.DustPool!.IsAvailable());
    }

    [Theory]
    [InlineData(2, 5, 3, 3)]     // "greater than": with a budget of 2 a third burst still starts; the fourth is refused, without a pulse
    [InlineData(30, 32, 32, 30)] // the default budget never binds before the 30-item dust pool runs dry: pulse, no burst
    public void Bursts_within_their_first_half_second_are_limited(int budget, int requests, int pulses, int bursts)
    {
        using var f = new NozzleFixture();
        f.Nozzle.maxParticle = budget;
        // No time passes between requests, so no burst leaves the count. With a budget of 2,
        // counts 0, 1 and 2 pass and 3 is refused. With 30, requests 31 and 32 see a count of 30,
        // pass and pulse, but find the pool empty.
        for (int i = 0; i < requests; i++) f.Nozzle.CreateParticle(new Vector3(i, 1f, 0f), Color.Red);
        Assert.Equal(pulses, f.Haptics.Pulses.Count);
        Assert.Equal(bursts, f.LiveDust().Length);
        Assert.Equal(bursts, f.Nozzle.ParticleCount);
    }

    [Fact]
    public void A_full_tanker_folds_the_machine_on_the_first_count_yet_the_tick_still_deforms_every_contact()
    {
        using var f = new NozzleFixture();
        f.Tanker._amountTanker = NozzleFixture.Capacity; // at capacity
        var third = new Vector3(0.8f, 0f, 0.8f);
        f.Touch(Far, Centre, third);   // the first contact collects nothing: its 0 alone folds the machine
        Assert.False(f.Machine.CanVacum);
        Assert.Equal(NozzleFixture.Capacity, f.Tanker._amountTanker);
        // The collection holds vertex indices, so an equal grid is built to turn them into
        // positions. Centre lies about 1.1 units from the third contact, so a vertex within 0.3 of
        // it shows that contact was worked too.
        Assert.Contains(f.Dirt.collectableVert, i => Vector3.Distance(DirtMeshes.Grid(41, 41, 0.05f).Vertices[i], third) < 0.3f);
    }
}
