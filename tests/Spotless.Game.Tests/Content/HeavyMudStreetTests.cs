using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Content;

/// <summary>
/// Heavy mud in a real street, as the game loads it: walking into the band across Willow Walk holds a new
/// player to a crawl with wide, shallow tracks; buying POWER in the shop there restores the walk at once and
/// the tracks turn deep and narrow.
/// </summary>
public class HeavyMudStreetTests
{
    [Fact]
    public void Buying_power_in_a_street_with_heavy_mud_changes_its_tracks_and_the_walk_through_it()
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt(SavedProgress.CompletedTutorail, 1);
        prefs.SetInt(SavedProgress.Policy, 1);
        prefs.SetInt(SavedProgress.LitterTutorial, 1); // the litter tip would stop the walk
        prefs.SetFloat("Money", 1000f);
        var library = new ContentLibrary(null, [typeof(GameManager).Assembly]);
        using var host = new GameHost(library.SingleScene("scenes/level5.json"), new StoreSet(prefs, new MemorySaveFileStore()));
        host.LoadScene(0);
        host.Tick(30, 1f / 30f);
        var band = host.World.FindObject("Mud Band Road")!;
        var mud = band.GetComponent<DirtyController>()!;
        var tracks = band.GetComponent<SurfaceTrackDeformer>()!;
        var player = Objects.FindFirst<PlayerController>()!;
        var movement = player.GetComponent<PlayerMovement>()!;
        var probe = player.GetComponent<PlayerDifficulty>()!;
        Assert.True(mud.DirtLevel > probe.DifficultyLevel, "the band must need more power than a new player has");
        Assert.Equal((5f, new Vector3(0, -0.65f, 0)), (tracks.instantRadius, tracks.pushDirection));

        // Walk north along the road into the band.
        host.World.Input.moveOverride = new Vector2(0, 1);
        float start = player.transform.position.Z;
        for (int f = 0; f < 600 && !probe.IsSlowed; f++) host.Tick(1f / 30f);
        Assert.True(probe.IsSlowed, $"walked from z {start} to {player.transform.position.Z} without the probe finding the band at z {band.transform.position.Z}");
        Assert.Same(mud, probe.selectedDirty);
        Assert.Equal(movement.currentSpeed * 0.25f, movement.movementSpeed);
        Assert.True(host.World.FindObject("Heavy Mud Hint")!.activeSelf);

        // Buy POWER until the band is within the player's power, the way a player does: through the shop.
        var shop = Objects.FindFirst<UIData>()!;
        while (probe.DifficultyLevel < mud.DirtLevel) Assert.True(shop.GetPowerBtn(), "the shop refused the purchase");
        Assert.Equal((1.5f, new Vector3(0, -1.5f, 0)), (tracks.instantRadius, tracks.pushDirection));
        host.Tick(1f / 30f);
        Assert.False(probe.IsSlowed);
        Assert.True(movement.movementSpeed >= movement.currentSpeed, $"still walking at {movement.movementSpeed}");
        Assert.False(host.World.FindObject("Heavy Mud Hint")!.activeSelf);
    }
}
