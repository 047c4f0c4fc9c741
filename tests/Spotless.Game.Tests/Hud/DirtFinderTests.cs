using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Hud;
using Spotless.Game.Tests.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Hud;

public class DirtFinderTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Holding_the_show_dirt_key_makes_the_dirt_glow_and_letting_go_gives_back_its_own_look()
    {
        using var host = new GameHost();
        var material = new Material("Dirt") { emission = new Color(0.05f, 0f, 0f) };
        var patch = DirtFixture.Dirt(DirtMeshes.Grid(10, 10, 0.1f));
        patch.sceneObject.AddComponent<MeshRenderer>().sharedMaterial = material;
        SceneObject.Create("Meshes").AddComponent<MeshManager>();
        var finder = SceneObject.Create("Finder").AddComponent<DirtFinder>();
        host.Tick(2, Frame);
        Assert.False(finder.IsGlowing);

        host.World.Input.SetKey(Key.Tab, true);
        host.Tick(2, Frame);
        Assert.True(finder.IsGlowing);
        Assert.True(material.emission.r > 0.2f && material.emission.g > 0.1f, material.emission.ToString());
        Assert.Equal(0, finder.NearestRemaining(Vector3.Zero));

        host.World.Input.SetKey(Key.Tab, false);
        host.Tick(2, Frame);
        Assert.False(finder.IsGlowing);
        Assert.Equal(new Color(0.05f, 0f, 0f), material.emission);

        patch.Deform(patch.transform.TransformPoint(new Vector3(0.45f, 0f, 0.45f)), 5f, 0.05f, -0.5f, -0.01f, Vector3.UnitY);
        Assert.Equal(-1, finder.NearestRemaining(Vector3.Zero)); // a clean patch is no longer pointed at
    }

    // direction on screen (y down), sprite: 0 up, then every 45° clockwise
    [Theory]
    [InlineData(0f, -1f, 0)]
    [InlineData(1f, -1f, 1)]
    [InlineData(1f, 0f, 2)]
    [InlineData(1f, 1f, 3)]
    [InlineData(0f, 1f, 4)]
    [InlineData(-1f, 1f, 5)]
    [InlineData(-1f, 0f, 6)]
    [InlineData(-1f, -0.2f, 6)]
    [InlineData(-1f, -1f, 7)]
    public void The_arrow_sprite_follows_the_direction(float x, float y, int sprite) =>
        Assert.Equal(sprite, DirtFinder.SpriteFor(new Vector2(x, y)));

    // The area keeps 56 px from the sides and the bottom and 210 px from the top (the top bar and the hints).
    [Theory]
    [InlineData(1f, 0f, 1224f, 360f)]      // right edge
    [InlineData(0f, -1f, 640f, 210f)]      // top, under the bar
    [InlineData(3f, 1f, 1224f, 554.67f)]   // leaves through the side before the bottom
    [InlineData(-1f, 5f, 579.2f, 664f)]    // leaves through the bottom
    [InlineData(-4f, -1f, 56f, 214f)]      // through the side, just under the top band
    public void The_arrow_sits_where_the_way_to_the_dirt_leaves_the_screen(float x, float y, float ex, float ey)
    {
        var at = DirtFinder.EdgePoint(new Vector2(640, 360), new Vector2(x, y), new Rect(56, 210, 1168, 454));
        Assert.Equal(ex, at.X, 0.5f);
        Assert.Equal(ey, at.Y, 0.5f);
    }
}

public class StreetSnapshotsTests
{
    private static readonly Color Sky = new(0.2f, 0.3f, 0.9f);

    /// <summary>Records what is asked for; <paramref name="earlier"/> names pictures an earlier street left behind.</summary>
    private sealed class RecordingCapture(params string[] earlier) : ISceneCapture
    {
        public readonly List<(string Name, Vector3 At, Color Background)> Asked = new();
        public bool IsAvailable => true;
        public void Capture(string name, Camera view) => Asked.Add((name, view.transform.position, view.backgroundColor));
        public bool Has(string name) => earlier.Contains(name) || Asked.Exists(a => a.Name == name);
    }

    // The HUD is listed before the dirt and the camera, as a level may list it.
    private static (GameHost Host, RecordingCapture Capture) Street(bool dirt, params string[] earlier)
    {
        var content = new CodeContent().AddScene("street", root =>
        {
            var hud = new SceneObject("HUD");
            hud.transform.SetParent(root.transform, false);
            hud.AddComponent<StreetSnapshots>();
            foreach (var name in new[] { "Before", "After" })
            {
                var o = new SceneObject(name);
                o.transform.SetParent(hud.transform, false);
                o.AddComponent<Image>();
            }
            new SceneObject("Dirt manager").transform.SetParent(root.transform, false);
            root.transform.Find("Dirt manager")!.sceneObject.AddComponent<MeshManager>();
            if (dirt)
                foreach (float x in new[] { -10f, 30f })
                {
                    var d = new SceneObject("Dirt");
                    d.tag = "DeformableMesh";
                    d.transform.SetParent(root.transform, false);
                    d.transform.localPosition = new Vector3(x, 0f, 4f);
                    d.AddComponent<MeshFilter>().sharedMesh = DirtMeshes.Grid(3, 3, 0.5f);
                    d.AddComponent<MeshDeformer>();
                }
            var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
            cam.transform.SetParent(root.transform, false);
            cam.AddComponent<Camera>().backgroundColor = Sky;
        });
        var host = new GameHost(content);
        var capture = new RecordingCapture(earlier);
        host.World.Services.Set<ISceneCapture>(capture);
        host.LoadScene(0);
        return (host, capture);
    }

    [Fact]
    public void The_before_picture_is_asked_for_as_the_street_loads_over_its_dirt_under_its_sky()
    {
        var (host, capture) = Street(dirt: true);
        // Asked for before any frame runs, so the window takes it with the level's unseen warm-up draw.
        var asked = Assert.Single(capture.Asked);
        Assert.Equal(StreetSnapshots.Before, asked.Name);
        Assert.Equal(Sky, asked.Background);
        Assert.Equal(10f, asked.At.X, 0.5f); // over the middle of the two patches
        Assert.True(asked.At.Y > 5f);
        host.Tick(60, 1f / 60f);
        Assert.Single(capture.Asked);
        host.Dispose();
    }

    // The completion panel shows this street's own before picture, never one an earlier street left behind.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_panel_shows_the_before_picture_only_when_this_street_took_one(bool dirt, bool shown)
    {
        var (host, capture) = Street(dirt, StreetSnapshots.Before, StreetSnapshots.After);
        var snapshots = Objects.FindFirst<StreetSnapshots>()!;
        var before = snapshots.transform.Find("Before")!.sceneObject.GetComponent<Image>()!;
        var after = snapshots.transform.Find("After")!.sceneObject.GetComponent<Image>()!;
        snapshots.ShowOn(before, after);
        Assert.Equal(shown, before.sceneObject.activeSelf);
        if (shown) Assert.Equal(ISceneCapture.SpriteName(StreetSnapshots.Before), before.sprite);
        Assert.Equal(dirt, capture.Asked.Exists(a => a.Name == StreetSnapshots.After));
        host.Dispose();
    }

    // A street along z, one along x, and a square yard: every corner is in the picture, and it is not tiny.
    [Theory]
    [InlineData(-8f, 0f, -5f, 8f, 0.2f, 60f)]
    [InlineData(-40f, 0f, 2f, 30f, 0.2f, 14f)]
    [InlineData(-10f, 0f, -10f, 10f, 0.2f, 10f)]
    public void The_overview_shows_the_whole_dirt_area_from_above(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        const float fov = 50f, aspect = 16f / 9f;
        var min = new Vector3(x0, y0, z0);
        var max = new Vector3(x1, y1, z1);
        var (position, rotation) = StreetSnapshots.OverviewPose(min, max, fov, 58f);
        Assert.True(position.Y > max.Y + 5f, "the view looks down from above");
        var toLocal = Quaternion.Inverse(rotation);
        float tanV = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        float widest = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var local = Vector3.Transform(corner - position, toLocal);
            Assert.True(local.Z > 0f, $"corner {corner} is behind the view");
            Assert.InRange(local.X / local.Z, -tanV * aspect, tanV * aspect);
            Assert.InRange(local.Y / local.Z, -tanV, tanV);
            widest = MathF.Max(widest, MathF.Abs(local.X / local.Z) / (tanV * aspect));
        }
        Assert.True(widest > 0.6f, $"the area fills only {widest:P0} of the picture's half width");
    }
}
