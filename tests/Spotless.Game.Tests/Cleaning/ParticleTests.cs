/*
 * Tests the particle templates from the real content library and how pooled items return after
 * their lifetime. Pools of one item are used, so IsAvailable tells directly whether that item is
 * out or back. Time is moved by the host, and the checks sit just before and just after the
 * lifetime ends.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Framework;

namespace Spotless.Game.Tests.Cleaning;

public class ParticleTests
{
    private static GameHost RealContent() => new(new ContentLibrary());

    [Theory]
    [InlineData("ParticleDust")]
    [InlineData("ParticleShine")]
    [InlineData("WaterDripDynamicSharp")]
    public void Each_template_loads_from_the_content_and_plays_when_activated(string name)
    {
        using var host = RealContent();
        var template = Resources.Load(name);
        Assert.NotNull(template);
        var copy = Objects.Instantiate(template);
        copy.SetActive(false);
        // The copy is switched off first so that switching it on is a real activation, which is
        // what must start the effect.
        copy.SetActive(true);
        var effect = copy.GetComponentInChildren<ParticleSystem>();
        Assert.NotNull(effect);
        Assert.True(effect.isPlaying);
    }

    [Fact]
    public void A_dust_item_takes_each_tint_and_returns_to_its_pool_after_its_lifetime_in_scaled_time()
    {
        using var host = RealContent();
        var pool = new Pool<DustParticle>(Resources.Load<DustParticle>("ParticleDust")!, 1);
        host.Tick(0.02f);
        Assert.True(pool.TryInstantiate(out var dust));
        dust.Init(1.5f, new Vector3(1f, 2f, 3f), Color.Blue);
        Assert.Equal(new Vector3(1f, 2f, 3f), dust.transform.position);
        Assert.Equal(Color.Blue, dust.cloudParticle!.startColor);

        host.World.Time.timeScale = 0.5f;
        host.RunFor(2.9f, 0.02f);   // 1.45 s of game time
        Assert.False(pool.IsAvailable());
        // At half speed the total of 3.1 s is 1.55 s of game time, past the 1.5 s lifetime.
        // Measured in unscaled time, the item would have been back before the previous check.
        host.RunFor(0.2f, 0.02f);
        Assert.True(pool.IsAvailable());
        Assert.False(dust.sceneObject.activeSelf);
        // Parking keeps placement and tint; the next hand-out overwrites both.
        Assert.Equal(new Vector3(1f, 2f, 3f), dust.transform.position);
        Assert.Equal(Color.Blue, dust.cloudParticle.startColor);

        Assert.True(pool.TryInstantiate(out var again));
        // With a single item in the pool, the second hand-out must be the same object, which still
        // carries the blue tint from its first use.
        Assert.Same(dust, again);
        again.Init(1.5f, Vector3.Zero, Color.Red);
        host.Tick(0.02f);
        Assert.Equal(Color.Red, again.cloudParticle!.startColor);
        // Particles already emitted are checked as well as the start colour, so a blue one left
        // over from the first use would be caught.
        Assert.All(again.cloudParticle.Particles.ToArray(), p => Assert.Equal(Color.Red, p.startColor));
    }

    [Fact]
    public void A_sparkle_returns_after_its_lifetime()
    {
        using var host = RealContent();
        var pool = new Pool<ShineParticle>(Resources.Load<ShineParticle>("ParticleShine")!, 1);
        host.Tick(0.02f);
        Assert.True(pool.TryInstantiate(out var shine));
        shine.Init(1.5f, new Vector3(0f, 1f, 0f));
        // Time runs at normal speed here: 1.45 s is still inside the 1.5 s lifetime, and the
        // further 0.1 s passes it.
        host.RunFor(1.45f, 0.02f);
        Assert.False(pool.IsAvailable());
        host.RunFor(0.1f, 0.02f);
        Assert.True(pool.IsAvailable());
    }
}
