/*
 * Loads the shipped preview scene into a game host and checks the authored player and camera rig
 * in it, so these tests depend on the prefab data as well as on the code. Stage loads the scene
 * and runs one short frame; a test then finds the live components through Objects, feeds input or
 * calls the controller, and advances the host before it asserts. Each test owns its host and
 * disposes it.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Player;

/// <summary>The player and camera rig prefabs as the game ships them, on the preview stage.</summary>
public class PlayerContentTests
{
    private static GameHost Stage(int storedSpeed = 0)
    {
        var lib = new ContentLibrary(null, [typeof(GameManager).Assembly]);
        var prefs = new MemoryKeyValueStore();
        // Written before the host exists, so the level is already in the store when the scene
        // starts; 0 leaves the key absent.
        if (storedSpeed > 0) prefs.SetInt("SpeedValue", storedSpeed);
        var host = new GameHost(lib.SingleScene("scenes/preview/player.json"), new StoreSet(prefs, new MemorySaveFileStore()));
        host.LoadScene(0);
        host.Tick(0.02f);
        return host;
    }

    [Fact]
    public void The_shipped_player_walks_on_the_stick_and_the_rig_camera_follows_it_from_behind_and_above()
    {
        using var host = Stage();
        var player = Objects.FindFirst<PlayerController>()!;
        var rig = Objects.FindFirst<CameraViews>()!;
        var start = player.transform.position;
        host.World.Input.SetMoveAxes(new Vector2(0, -1)); // the stage's player faces the camera, along −z
        host.RunFor(1f);
        var p = player.transform.position;
        Assert.True(start.Z - p.Z > 3f, $"walked from {start} to {p}");
        Assert.InRange(p.Y, 0f, 0.03f);                     // on the street, within the mover's skin
        Assert.True(player.animator!.GetFloat("Speed") > 0.9f);
        Assert.True(player.animator.GetBool("Game"));
        var cam = Camera.main!.transform;
        // The offset is added as it stands, not turned with the player, so the expected camera
        // place depends on where the target is and not on its facing.
        var expected = rig.target!.position + rig.gameView.position;
        Assert.True(Vector3.Distance(expected, cam.position) < 1e-3f);
        Assert.True(cam.forward.Z > 0f && cam.forward.Y < 0f);
        Assert.Equal(0f, cam.forward.X, 4);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(2, "Shoes2")]
    [InlineData(3, "Shoes3")]
    public void Both_feet_wear_the_shoes_of_the_level(int level, string? shown)
    {
        using var host = Stage();
        var player = Objects.FindFirst<PlayerController>()!;
        player.UpgradeShoes(level);
        host.Tick(0.02f);
        // For level 0 shown is null, which equals no shoe name, so all six models must be off; for
        // level 2 one model per leg is on.
        foreach (var leg in new[] { "Model/Hips/LeftLeg", "Model/Hips/RightLeg" })
            foreach (var shoe in new[] { "Shoes2", "Shoes3", "Shoes4" })
                Assert.Equal(shoe == shown, player.transform.Find($"{leg}/{shoe}")!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_prefab_leaves_a_machine_holder_and_shows_its_warning_marker_for_the_start_countdown()
    {
        using var host = Stage();
        var player = Objects.FindFirst<PlayerController>()!;
        Assert.NotNull(player.transform.Find("Model/Hips/Body/MachineHolder"));
        Assert.True(player.warningLevel!.activeSelf);
        // Together with the 0.02 s in Stage this passes the marker's 3.5 s countdown.
        host.RunFor(3.6f);
        Assert.False(player.warningLevel.activeSelf);
    }
}
