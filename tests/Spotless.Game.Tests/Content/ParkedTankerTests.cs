using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Cleaning.Hose;
using Spotless.Game.Economy;
using Spotless.Game.Hud;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Content;

/// <summary>
/// Every parking move in every build-list level (a sale played by the autopilot where the level has dirt, the
/// upgrade zone, the store view), each followed by the player standing still for a few seconds: the tanker
/// stays where it was left and never stands in the cleaner or the machine on its back.
/// </summary>
public class ParkedTankerTests
{
    private const float Frame = 1f / 60f;
    private const int StillFrames = 4 * 60;
    private static readonly ContentLibrary Library = new(null, [typeof(MeshManager).Assembly]);

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var scene in Library.SceneFiles) data.Add(scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void After_each_parking_move_a_still_player_keeps_clear_of_the_tanker_and_the_tanker_holds_its_place(string scene)
    {
        using var host = new GameHost(Library.SingleScene(scene));
        host.LoadScene(0);
        host.Tick(240, Frame); // past the start-up and the tutorial's first moves
        var tanker = Objects.FindFirst<TankerController>()!;
        var player = Objects.FindFirst<PlayerController>()!;
        var failures = new List<string>();

        if (tanker.TotalCapacity > 0f)
        {
            // A full tanker sends the autopilot to the selling point; it lets go of the stick once the sale ends.
            var sell = Objects.FindFirst<SellCarController>()!;
            tanker.SetTanker(tanker.TotalCapacity + 1f);
            var pilot = Spotless.Game.Autopilot.Autopilot.Attach();
            TickUntil(host, () => sell.isTrigger, 120, $"{scene}: the autopilot never reached the selling point");
            TickUntil(host, () => !sell.isTrigger, 10, $"{scene}: the sale never ended");
            Objects.Destroy(pilot.sceneObject);
            host.Tick(Frame);
            StandStill(host, player, tanker, "after a sale", failures);
        }

        var zone = Objects.FindFirst<UpgradeActor>()!;
        zone.SetTrigger(true);
        host.Tick(60, Frame);
        Objects.FindFirst<UIActor>()!.UpgradeBtn();
        host.Tick(30, Frame);
        StandStill(host, player, tanker, "after the upgrade zone", failures);

        var store = Objects.FindFirst<StoreController>()!;
        store.StoreBtn(true);
        host.Tick(60, Frame);
        store.StoreBtn(false);
        host.Tick(Frame);
        StandStill(host, player, tanker, "after the store view", failures);

        Assert.True(failures.Count == 0, $"{scene}:\n{string.Join("\n", failures)}");
    }

    [Fact]
    public void A_hose_pulling_the_tanker_round_a_still_cleaner_never_drags_it_into_the_cleaner_or_its_wand()
    {
        // The cleaner faces +x with the tanker three metres ahead of it, beyond the hose's reach from the pack:
        // the straight pull toward the pack runs through the wand and the cleaner.
        using var scene = new Spotless.Game.Tests.Cleaner.CleanerScene(file: Spotless.Game.Tests.Cleaner.CleanerScene.WithCleaner);
        var cleaner = scene.Carrier;
        cleaner.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var tankerBody = scene.Tanker.GetComponent<Rigidbody>()!;
        var start = cleaner.position + new Vector3(3f, 0f, 0f);
        tankerBody.position = start;
        tankerBody.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        int worst = 0;
        for (int f = 0; f < 180; f++)
        {
            scene.Host.Tick(Spotless.Game.Tests.Cleaner.CleanerScene.Frame);
            worst = Math.Max(worst, CleanerPointsInside(cleaner.sceneObject, scene.Tanker));
        }
        Assert.Equal(0, worst);
        // It was pulled, not simply held off: the hose still drags it toward the pack.
        Assert.True(Vector3.Distance(start, tankerBody.position) > 0.3f, $"the tanker stayed at {tankerBody.position}");
    }

    [Fact]
    public void A_cleaner_walking_into_its_tanker_shoves_it_aside_instead_of_standing_in_it()
    {
        using var scene = new Spotless.Game.Tests.Cleaner.CleanerScene(file: Spotless.Game.Tests.Cleaner.CleanerScene.WithCleaner);
        var cleaner = scene.Carrier;
        var tankerBody = scene.Tanker.GetComponent<Rigidbody>()!;
        // The tanker stands 1.5 m to the cleaner's side; the cleaner walks sideways through where it stands.
        var start = cleaner.position;
        tankerBody.position = start + cleaner.right * 1.5f;
        scene.Wait(0.2f);
        int worst = 0;
        scene.WalkTo(start + cleaner.right * 3f, 1.5f, () => worst = Math.Max(worst, CleanerPointsInside(cleaner.sceneObject, scene.Tanker)));
        worst = Math.Max(worst, CleanerPointsInside(cleaner.sceneObject, scene.Tanker));
        Assert.Equal(0, worst);
        Assert.True(Vector3.Distance(start + cleaner.right * 1.5f, tankerBody.position) > 0.5f, $"the tanker was not moved: {tankerBody.position}");
    }

    private static void TickUntil(GameHost host, Func<bool> done, float seconds, string why)
    {
        for (int f = 0; f < seconds / Frame && !done(); f++) host.Tick(Frame);
        Assert.True(done(), why);
    }

    // The player stands still; the tanker must neither move off where it was left nor overlap the cleaner.
    private static void StandStill(GameHost host, PlayerController player, TankerController tanker, string when, List<string> failures)
    {
        var left = tanker.transform.position;
        var vacuum = tanker.GetComponent<Vacuum>()!;
        float reach = Vector3.Distance(vacuum.hosePath!.transform.position, vacuum.hoseHeadConnectionPoint!.position);
        host.Tick(StillFrames, Frame);
        var now = tanker.transform.position;
        float moved = new Vector2(now.X - left.X, now.Z - left.Z).Length();
        // Every spot leaves the hose slack whichever way the parked player faces (toward the in-play camera,
        // or a tutorial camera beside the street), so the hose has nothing to pull.
        if (moved > 0.15f)
            failures.Add($"{when}: the tanker moved {moved:0.00} m from {Flat(left)} to {Flat(now)} while the player stood still ({reach:0.00} m between the hose's ends, {reach / vacuum.hoseLength:P0} of its length)");
        int inside = CleanerPointsInside(player.sceneObject, tanker);
        if (inside > 0)
            failures.Add($"{when}: {inside} points of the cleaner or its machine lie inside the tanker (player at {Flat(player.transform.position)}, tanker left at {Flat(left)}, now at {Flat(now)}, hose ends {reach:0.00} m apart when left)");
    }

    private static string Flat(Vector3 p) => $"({p.X:0.00}, {p.Z:0.00})";

    /// <summary>Vertices of the cleaner's shown meshes (its body, the machine and its wand) inside the tanker's body box, grown by 5 cm.</summary>
    internal static int CleanerPointsInside(SceneObject player, TankerController tanker)
    {
        const float margin = 0.05f;
        var box = tanker.GetComponent<BoxCollider>()!;
        var toBox = box.transform.worldToLocalMatrix;
        var half = box.size / 2f + new Vector3(margin);
        int n = 0;
        foreach (var filter in player.GetComponentsInChildren<MeshFilter>())
        {
            var renderer = filter.GetComponent<MeshRenderer>();
            if (!filter.sceneObject.activeInHierarchy || filter.sharedMesh is null || !renderer.Alive() || !renderer.enabled) continue;
            var m = filter.transform.localToWorldMatrix * toBox;
            foreach (var v in filter.sharedMesh.Vertices)
            {
                var l = Vector3.Transform(v, m) - box.center;
                if (MathF.Abs(l.X) < half.X && MathF.Abs(l.Y) < half.Y && MathF.Abs(l.Z) < half.Z) n++;
            }
        }
        return n;
    }
}
