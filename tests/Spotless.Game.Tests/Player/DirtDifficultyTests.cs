using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Player;

/// <summary>
/// Heavy dirt: the surface's tracks follow the stored power level, and the player's probe slows the walk on a
/// surface that needs more power than the player has.
/// </summary>
public class DirtDifficultyTests
{
    private const int MudLayer = 13;

    // The player stands at the origin facing +z; the probe hangs at chest height, tilted 60° down, so its rays
    // reach the ground 0.4 to 0.7 m ahead of the feet.
    private sealed class Probe : IDisposable
    {
        public readonly PlayerFixture F;
        public readonly PlayerDifficulty Difficulty;
        public readonly Transform Target;
        public readonly SceneObject Hint;

        public Probe(int storedPower = 0, bool probing = true, Action<Probe>? place = null)
        {
            PlayerDifficulty? d = null;
            Transform? target = null;
            SceneObject? hint = null;
            F = new PlayerFixture(author: f =>
            {
                if (storedPower > 0) f.Prefs.SetInt("PowerValue", storedPower);
                var t = SceneObject.Create("Ray Target", f.Player.transform);
                t.transform.localPosition = new Vector3(0, 1.2f, 0.3f);
                t.transform.localEulerAngles = new Vector3(60, 0, 0);
                target = t.transform;
                hint = SceneObject.Create("Heavy Mud Hint");
                d = f.Player.sceneObject.AddComponent<PlayerDifficulty>();
                d.playerMovement = f.Movement;
                d.playerController = f.Player;
                d.rayTarget = target;
                d.dirtyMask = 1 << MudLayer;
                d.isRayDifficulty = probing;
                d.heavyHint = hint;
            });
            // The player stands still where it is: the probe is what is tested, not the walk.
            F.Player.canMove = false;
            F.Player.transform.position = Vector3.Zero;
            Difficulty = d!;
            Target = target!;
            Hint = hint!;
        }

        /// <summary>A 3 m square of soft ground ahead of the player, needing <paramref name="level"/> (none: an ordinary surface).</summary>
        public (SurfaceTrackDeformer Tracks, DirtyController? Dirt) Mud(int? level, float z = 1.5f)
        {
            var o = SceneObject.Create("Mud");
            o.layer = MudLayer;
            o.transform.position = new Vector3(0, 0.05f, z);
            var mesh = Shapes.Grid(31, 31, new Vector2(0.1f, 0.1f));
            o.AddComponent<MeshFilter>().sharedMesh = mesh;
            o.AddComponent<MeshCollider>().sharedMesh = mesh;
            var tracks = o.AddComponent<SurfaceTrackDeformer>();
            DirtyController? dirt = null;
            if (level is { } l) { dirt = o.AddComponent<DirtyController>(); dirt.dirtyLevel = l; }
            F.Host.Tick(0f);
            return (tracks, dirt);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_level_3_surface_at_power_2_takes_wide_shallow_tracks_and_deep_narrow_ones_from_the_purchase_of_power_3()
    {
        using var p = new Probe(storedPower: 2);
        var (tracks, dirt) = p.Mud(3);
        Assert.Equal(3, dirt!.DirtLevel);
        Assert.Equal(5f, tracks.instantRadius);
        Assert.Equal(new Vector3(0, -0.65f, 0), tracks.pushDirection);
        p.F.Game.UpdatePowerValue(3);
        Assert.Equal(1.5f, tracks.instantRadius);
        Assert.Equal(new Vector3(0, -1.5f, 0), tracks.pushDirection);
        Assert.Equal(3, p.Difficulty.DifficultyLevel);
    }

    [Fact]
    public void A_surface_with_the_default_level_always_takes_the_deep_narrow_tracks()
    {
        using var p = new Probe();
        var (tracks, _) = p.Mud(0);
        Assert.Equal(1.5f, tracks.instantRadius);
        Assert.Equal(1, p.Difficulty.DifficultyLevel); // the stored power before any purchase
    }

    // Surface level against the player's power: only a surface above the player's power slows the walk, to a
    // quarter of the base speed whatever the speed level; otherwise the stored speed level's walk holds.
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, false)]
    [InlineData(2, 1, true)]
    public void Heavy_dirt_slows_the_walk_only_when_it_needs_more_power_than_the_player_has(int surface, int power, bool slowed)
    {
        using var p = new Probe(storedPower: power);
        p.F.Prefs.SetInt("SpeedValue", 2);
        p.F.Player.SetWarningLevel(false, false); // the level start's own showing of the marker
        var (_, dirt) = p.Mud(surface);
        p.F.Frames(1);
        Assert.Same(dirt, p.Difficulty.selectedDirty);
        Assert.Equal(slowed ? 1f : 5f, p.F.Movement.movementSpeed);
        Assert.Equal(slowed, p.Difficulty.IsSlowed);
        // The player sees why: the marker over the head and the hint, which stays up while the walk is slowed.
        Assert.Equal(slowed, p.Hint.activeSelf);
        Assert.Equal(slowed, p.F.Marker.sceneObject.activeSelf && p.F.Marker.isActive);
    }

    [Fact]
    public void Buying_power_on_heavy_dirt_restores_the_walk_at_once_and_the_hint_goes()
    {
        using var p = new Probe(storedPower: 1);
        p.Mud(2);
        p.F.Frames(1);
        Assert.Equal(1f, p.F.Movement.movementSpeed);
        p.F.Game.UpdatePowerValue(2);
        p.F.Frames(1);
        Assert.Equal(4f, p.F.Movement.movementSpeed);
        Assert.False(p.Hint.activeSelf);
    }

    [Fact]
    public void A_hit_on_a_surface_without_a_dirt_level_ends_the_probe_with_no_surface_and_the_stored_walk()
    {
        using var p = new Probe(storedPower: 1);
        p.Mud(null);
        p.F.Movement.DirtSpeed(true);
        p.F.Frames(1);
        Assert.Null(p.Difficulty.selectedDirty);
        Assert.Equal(4f, p.F.Movement.movementSpeed);
        Assert.True(p.Difficulty.raysLastFrame < 15);
    }

    [Fact]
    public void With_the_probe_off_nothing_is_probed_and_switching_it_off_restores_the_walk()
    {
        using var p = new Probe(storedPower: 1, probing: false);
        p.Mud(3);
        p.F.Frames(2);
        Assert.Null(p.Difficulty.selectedDirty);
        Assert.Equal(0, p.Difficulty.raysLastFrame);
        Assert.Equal(4f, p.F.Movement.movementSpeed);

        p.Difficulty.SetActive(true);
        p.F.Frames(1);
        Assert.Equal(1f, p.F.Movement.movementSpeed);
        p.Difficulty.SetActive(false);
        Assert.Null(p.Difficulty.selectedDirty);
        Assert.Equal(4f, p.F.Movement.movementSpeed);
        Assert.False(p.Hint.activeSelf);
    }

    [Theory]
    [InlineData(null, 15)]     // nothing ahead: all three tilts of five rays
    [InlineData(1.6f, 1)]      // soft ground right ahead: the first ray of the first tilt finds it
    public void One_frame_casts_at_most_fifteen_rays_and_leaves_the_probes_rotation_as_it_was(float? mudAt, int rays)
    {
        using var p = new Probe(storedPower: 1);
        if (mudAt is { } z) p.Mud(3, z);
        p.F.Player.transform.rotation = MathUtil.Euler(0, 30, 0);
        var before = p.Target.localRotation;
        p.F.Frames(1);
        Assert.Equal(rays, p.Difficulty.raysLastFrame);
        Assert.Equal(before, p.Target.localRotation);
    }
}
