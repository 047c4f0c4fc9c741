using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Effects;

/// <summary>The finish zone's cloth flags on the first street: hooked to the hose and the cleaner, asleep while the cleaner is away.</summary>
public class FinishFlagTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_finish_flags_sleep_while_the_cleaner_is_away_and_give_way_to_it_when_it_walks_into_them()
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt(SavedProgress.Policy, 1);
        prefs.SetInt(SavedProgress.CompletedTutorail, 1);
        using var host = new GameHost(new ContentLibrary(null, [typeof(GameManager).Assembly]), new StoreSet(prefs, new MemorySaveFileStore()));
        host.LoadScene(0);
        var finish = Objects.FindFirst<LevelActor>()!;
        var flags = finish.GetComponentsInChildren<ClothActor>().ToList();
        Assert.Equal(2, flags.Count);
        // Built with the level, meshes and all, so the zone showing itself half a second in builds nothing.
        Assert.All(flags, f => Assert.NotNull(f.GetComponent<MeshFilter>()!.sharedMesh));
        host.RunFor(LevelActor.ArmDelay + 0.3f);
        Assert.All(flags, f => Assert.True(f.sceneObject.activeInHierarchy));
        foreach (var f in flags)
        {
            // The hose's ten spheres and the cleaner's capsule, as the tanker's pennant has them.
            Assert.Equal(11, f.sphereColliderPairs.Count);
            Assert.Equal(1, f.sphereColliderPairs.Count(p => p.second.Alive()));
            Assert.False(f.isLoaded); // the street's start is far from its finish, and the camera looks elsewhere
        }

        var flag = flags.Single(f => f.sceneObject.name == "Flag R");
        var middle = flag.GetParticlePosition(flag.Index(3, 4));
        var player = Objects.FindFirst<PlayerController>()!;
        var capsule = flag.sphereColliderPairs.Single(p => p.second.Alive());
        float radius = capsule.first!.radius;
        // Stand so that the cleaner's body reaches a third of its width into the flag from in front.
        player.transform.position = new Vector3(middle.X, 0f, middle.Z - radius * 0.6f);
        host.RunFor(0.5f);

        Assert.True(flag.isLoaded);
        Assert.All(flags, f => Assert.Equal(1, f.loadCount));
        Vector3 a = capsule.first.transform.position, b = capsule.second!.transform.position;
        int touching = 0;
        for (int i = 0; i < flag.particleTotal; i++)
        {
            var p = flag.GetParticlePosition(i);
            if (flag.IsPinned(i)) continue;
            float t = Math.Clamp(Vector3.Dot(p - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
            Assert.True(Vector3.Distance(p, a + (b - a) * t) >= radius + flag.thickness - 0.01f, $"particle {i} at {p} is inside the cleaner");
            if (Vector3.Distance(p, a + (b - a) * t) < radius + flag.thickness + 0.02f) touching++;
        }
        // Held against the cleaner's side, not merely out of its way.
        Assert.True(touching >= 4, $"only {touching} particles touch the cleaner");
    }
}
