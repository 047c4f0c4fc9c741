/*
 * Checks that a patch of dirt sets off one sparkle burst, one event and one sound in the frame it
 * becomes fully clean. Two patches are cleaned, one partly and one wholly, and a recording audio
 * service and a silent particle system capture the reaction.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Cleaning;

public class PatchSparklesTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_patch_sparkles_once_at_the_moment_it_is_clean_and_a_half_clean_one_does_not()
    {
        using var host = new GameHost();
        var audio = new RecordingAudio();
        host.World.Services.Set<AudioService>(audio);
        SceneObject.Create("Sound").AddComponent<Spotless.Game.Audio.SoundManager>();
        var small = DirtFixture.Dirt(DirtMeshes.Grid(10, 10, 0.1f), "Small");
        var big = DirtFixture.Dirt(DirtMeshes.Grid(30, 10, 0.1f), "Big");
        big.transform.position = new Vector3(10f, 0f, 0f);
        SceneObject.Create("Meshes").AddComponent<MeshManager>();
        var burst = SceneObject.Create("Sparkle").AddComponent<ParticleSystem>();
        burst.playOnAwake = false;
        burst.looping = false;
        // With no emission of its own and no looping, every particle counted below must come from
        // a burst.
        burst.rateOverTime = 0f;
        burst.startLifetime = 1f;
        var sparkles = SceneObject.Create("Sparkles").AddComponent<PatchSparkles>();
        sparkles.sparkle = burst;
        var cleaned = new List<MeshDeformer>();
        sparkles.PatchCleaned += cleaned.Add;
        host.Tick(2, Frame);

        // Half of the big patch: no burst yet.
        big.Deform(big.transform.TransformPoint(new Vector3(0.5f, 0f, 0.45f)), 0.9f, 0.05f, -0.5f, -0.01f, Vector3.UnitY);
        host.Tick(Frame);
        // The push reaches only part of the big grid: its left edge is almost 2 units from the
        // contact and the radius is 0.9.
        Assert.True(big.collectableVert.Count > 0);
        Assert.Empty(cleaned);
        Assert.Equal(0, burst.particleCount);

        // Contact is at a corner and the opposite one is about 1.27 away, well within the radius
        // of 5, so all 100 vertices are collected in one call.
        small.Deform(small.transform.TransformPoint(new Vector3(0.45f, 0f, 0.45f)), 5f, 0.05f, -0.5f, -0.01f, Vector3.UnitY);
        host.Tick(Frame);
        Assert.Equal([small], cleaned);
        Assert.Single(audio.Sounds, p => p.clip == Spotless.Game.Audio.SoundBank.Star.name && p.pitch > 1.6f); // the ding
        Assert.Equal(sparkles.burstCount, burst.particleCount);
        var centre = small.transform.TransformPoint(DirtFixture.MeshOf(small).bounds.center);
        // Only x and z are compared, so the burst may sit at another height than the middle of the
        // pushed-down mesh.
        Assert.True(Vector2.Distance(new(burst.transform.position.X, burst.transform.position.Z), new(centre.X, centre.Z)) < 0.01f);

        // Ninety frames last 1.5 s, longer than the 1 s particle lifetime, so the count falls to 0
        // only if no second burst follows.
        host.Tick(90, Frame);
        Assert.Equal(1, sparkles.cleanedPatches); // each patch celebrates once
        Assert.Single(audio.Sounds, p => p.clip == Spotless.Game.Audio.SoundBank.Star.name);
        Assert.Equal(0, burst.particleCount);
    }
}
