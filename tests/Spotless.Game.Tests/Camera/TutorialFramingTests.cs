using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Hud;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.CameraRig;

/// <summary>
/// The tutorial's camera moves on a real street, played through the sequencer: while each step's move holds,
/// the main camera shows the step's target and the player, with no building in the way, at both screen
/// shapes; and scenery put between the camera and the player fades out and comes back.
/// </summary>
public class TutorialFramingTests
{
    private static readonly ContentLibrary Library = new(null, [typeof(MeshManager).Assembly]);

    private sealed class Street : IDisposable
    {
        public readonly GameHost Host;
        public GameWorld W => Host.World;
        public readonly TutorialManager Tutorial;
        public readonly Camera Camera;
        public readonly Transform Player;

        public Street(string scene, Vector2 screen)
        {
            Host = new GameHost(Library.SingleScene(scene));
            Host.World.Input.screenSize = screen;
            Host.LoadScene(0);
            Host.Tick(3, 1f / 60f);
            Tutorial = W.FindFirst<TutorialManager>()!;
            Camera = W.Rendering.mainCamera!;
            Player = W.FindObject("Player")!.transform;
        }

        public void Run(float seconds) { for (float t = 0; t < seconds; t += 1f / 30f) Host.Tick(1f / 30f); }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<string, TutorialPart, ViewFrame, int, int> Steps() => new()
    {
        { "scenes/level1.json", TutorialPart.Cleaner, ViewFrame.FirstDirt, 1280, 720 },
        { "scenes/level1.json", TutorialPart.SellTutorial, ViewFrame.SellingPoint, 1280, 720 },
        { "scenes/level1.json", TutorialPart.UpgradeTutorial, ViewFrame.UpgradeZone, 1024, 768 },
        { "scenes/level1.json", TutorialPart.CompletedTutorial, ViewFrame.FinishZone, 1024, 768 },
        { "scenes/level2.json", TutorialPart.SellTutorial, ViewFrame.SellingPoint, 1024, 768 },
        { "scenes/level2.json", TutorialPart.CompletedTutorial, ViewFrame.FinishZone, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_frames_its_target_while_its_move_holds_and_then_returns_to_the_player(
        string scene, TutorialPart part, ViewFrame frame, int width, int height)
    {
        using var s = new Street(scene, new Vector2(width, height));
        var views = s.W.FindFirst<CameraViews>()!;
        var inPlay = s.Camera.transform.position - views.target!.position;
        // The steps in their order of play, up to this one (each shows the step held before it).
        s.Tutorial.TutorialCleaner();
        if (part >= TutorialPart.SellTutorial) { s.Run(3.5f); s.Tutorial.SellTutorial(); }
        if (part >= TutorialPart.UpgradeTutorial) { s.Run(3.5f); s.Tutorial.UpgradeTutorial(); }
        if (part == TutorialPart.CompletedTutorial) { s.Run(3.5f); s.Tutorial.CompletedTutorial(); }
        s.Run(1.5f); // past the blend, inside the 3 s

        Assert.Equal(frame, views.ActiveView.frame);
        var target = views.FramedTarget!.Value;
        var cam = s.Camera.transform;
        Assert.True(ViewFraming.InFrame(target, cam.position, cam.rotation, s.Camera.fieldOfView, s.Camera.aspect),
            $"the {frame} at {target.center} is out of the frame of the camera at {cam.position}");
        var hits = new List<Renderer>();
        ViewFraming.Blockers(s.W.Rendering.Renderers.Items, cam.position, null, target, views.FramedRoot, hits);
        Assert.DoesNotContain(hits, SightLines.IsBuilding);
        if (Vector3.Distance(s.Player.position, target.center) < 12f)
            Assert.True(ViewFraming.InFrame(SightLines.PlayerBox(s.Player.position), cam.position, cam.rotation, s.Camera.fieldOfView, s.Camera.aspect));

        s.Run(3f); // the move ends and the view blends back
        Assert.Equal(-1, views.ActiveIndex);
        Assert.Null(views.FramedTarget);
        Assert.True(Vector3.Distance(inPlay, cam.position - views.target.position) < 0.01f);
    }

    [Fact]
    public void Scenery_between_the_camera_and_the_player_fades_out_and_comes_back_when_the_way_is_clear()
    {
        using var s = new Street("scenes/level1.json", new Vector2(1280, 720));
        var cam = s.Camera.transform.position;
        // A wall halfway along the sight line, with its own material (shared with nothing else).
        var wall = SceneObject.Create("Wall");
        wall.transform.position = Vector3.Lerp(cam, s.Player.position + new Vector3(0, 1.2f, 0), 0.5f);
        wall.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(new Vector3(3, 3, 0.3f));
        var r = wall.AddComponent<MeshRenderer>();
        var own = new Material("Wall") { color = new Color(0.8f, 0.2f, 0.2f, 1f) };
        r.sharedMaterial = own;
        s.Run(0.5f);
        Assert.True(r.sharedMaterial!.isTransparent);
        Assert.Equal(0.25f, r.sharedMaterial.color.a, 2);
        Assert.Equal(1f, own.color.a); // the original is untouched

        wall.transform.position += new Vector3(30, 0, 0); // out of the way
        s.Run(0.5f);
        Assert.Same(own, r.sharedMaterial);
    }

    [Fact]
    public void A_views_first_framing_in_play_finds_its_search_lists_made_with_the_level()
    {
        // On a thread of its own: the lists are kept per thread, and a test thread may have made them already.
        long used = -1;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var s = new Street("scenes/level1.json", new Vector2(1280, 720));
                var views = s.W.FindFirst<CameraViews>()!;
                var view = views.views.First(v => v.frame == ViewFrame.FirstDirt);
                var feet = s.Player.position;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var pose = ViewFraming.Frame(s.W, view, feet, s.Camera, s.Camera.aspect, out _, out var root);
                used = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.NotNull(pose);
                Assert.NotNull(root);
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException("on the framing thread: " + failure);
        Assert.Equal(0, used);
    }
}
