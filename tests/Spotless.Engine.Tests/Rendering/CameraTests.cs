/*
 * Checks the camera's mapping between world and screen, its choice of main camera, its culling and
 * its fog range. Most tests create a GameHost, set the screen size where pixels matter, and spawn
 * a camera through MakeCamera, which leaves it at its default pose looking along +z. Projection is
 * tested mainly by round trips, with a few hand-computed points to fix the directions and the
 * scale. Screen coordinates are in pixels with y running down, and the third component is the
 * depth along the view.
 */
using System.Numerics;

namespace Spotless.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Camera.main is sought among the host's cameras, so the object is spawned by default. The tag
    /// is set before that, so the camera is never in the world with the wrong one.
    /// </summary>
    private static Camera MakeCamera(GameHost host, string name = "cam", string tag = "Untagged", bool spawn = true)
    {
        var o = new SceneObject(name) { tag = tag };
        var cam = o.AddComponent<Camera>();
        if (spawn) host.World.Spawn(o);
        return cam;
    }

    [Fact]
    public void A_camera_looking_along_z_shows_x_on_the_right_and_y_up()
    {
        using var host = new GameHost();
        host.World.Input.screenSize = new Vector2(1280, 720);
        var cam = MakeCamera(host);
        // A point on the view axis lands at half the screen size, 1280 / 2 and 720 / 2. Z returns
        // the distance of 10 in world units, not a normalised depth.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y < 360f); // y down on screen
    }

    [Theory]
    [InlineData(100f, 50f, 4f)]
    [InlineData(1200f, 700f, 12f)]
    [InlineData(640f, 360f, 0.5f)]
    public void Screen_to_world_undoes_world_to_screen_for_a_turned_camera(float x, float y, float depth)
    {
        using var host = new GameHost();
        host.World.Input.screenSize = new Vector2(1280, 720);
        var cam = MakeCamera(host);
        cam.transform.position = new Vector3(3, 8, -5);
        cam.transform.eulerAngles = new Vector3(35, 20, 0);
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        // The round trip closes only if both directions read the depth the same way. The turned
        // and shifted pose makes an error in the view matrix show, which the default pose would
        // hide.
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void The_top_edge_of_the_field_of_view_lands_on_the_top_row()
    {
        using var host = new GameHost();
        host.World.Input.screenSize = new Vector2(800, 600);
        var cam = MakeCamera(host);
        cam.fieldOfView = 90f; // tan(45°) = 1: at depth 5 the top edge is y = 5, the right edge x = 5 × aspect
        var top = cam.WorldToScreenPoint(new Vector3(0, 5, 5));
        // The aspect is 800 / 600, so the right edge at depth 5 lies at x = 6.67 and must land on
        // column 800.
        var right = cam.WorldToScreenPoint(new Vector3(5f * 800f / 600f, 0, 5));
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(800f, right.X, 2);
    }

    public static TheoryData<Vector3, Vector3, Vector2> RayCases => new()
    {
        { new Vector3(0, 5, -10), new Vector3(20, 0, 0), new Vector2(640, 360) },
        { new Vector3(0, 5, -10), new Vector3(20, 0, 0), new Vector2(10, 700) },
        { new Vector3(3, 12, 4), new Vector3(55, 30, 0), new Vector2(1200, 40) },
        { new Vector3(-2, 1, 0), new Vector3(0, 180, 0), new Vector2(300, 500) },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_through_a_pixel_projects_back_onto_that_pixel(Vector3 position, Vector3 euler, Vector2 pixel)
    {
        using var host = new GameHost();
        host.World.Input.screenSize = new Vector2(1280, 720);
        var cam = MakeCamera(host);
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        var ray = cam.ScreenPointToRay(pixel);
        Assert.Equal(1f, ray.direction.Length(), 4);
        // A line through the right pixel could also run backwards, so the direction is checked as
        // well.
        Assert.True(Vector3.Dot(ray.direction, cam.transform.forward) > 0f);
        // A wrong line can cross the pixel's line of sight at one distance, but not at three.
        foreach (float d in new[] { 1f, 7f, 40f })
        {
            var s = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(pixel.X, s.X, 1);
            Assert.Equal(pixel.Y, s.Y, 1);
        }
        // The ray starts on the near plane.
        var originView = Vector3.Transform(ray.origin, cam.worldToCameraMatrix);
        // View space has its depth on +Z, so the origin's Z equals the near distance for every
        // pixel, even off-centre ones.
        Assert.Equal(cam.nearClipPlane, originView.Z, 4);
    }

    [Fact]
    public void Main_is_the_first_tagged_camera_else_the_first_one_and_skips_disabled_ones()
    {
        using var host = new GameHost();
        Assert.False(Camera.main.Alive());
        var plain = MakeCamera(host, "plain");
        Assert.Same(plain, Camera.main);
        // The tag beats age: the untagged camera came first but gives way. Between two tagged
        // cameras the earlier one wins.
        var tagged = MakeCamera(host, "tagged", "MainCamera");
        var tagged2 = MakeCamera(host, "tagged2", "MainCamera");
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(tagged2, Camera.main);
        // Deactivating the object drops the camera just as disabling the component did, and the
        // untagged one becomes the fallback again.
        tagged2.sceneObject.SetActive(false);
        Assert.Same(plain, Camera.main);
        Objects.Destroy(plain.sceneObject);
        // The destroy is carried out during a tick, so the check has to come after one.
        host.Tick(1f / 60f);
        Assert.False(Camera.main.Alive());
    }

    /// <summary>
    /// The camera stays at the origin with its default field of view and clip planes, and the
    /// expected results depend on those defaults.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> CullCases => new()
    {
        { new Vector3(0, 0, 10), new Vector3(1), true },      // straight ahead
        { new Vector3(0, 0, -10), new Vector3(1), false },    // behind
        { new Vector3(100, 0, 10), new Vector3(1), false },   // far to the right
        { new Vector3(12, 0, 10), new Vector3(5), true },     // straddles the right plane
        { new Vector3(0, 0, 2000), new Vector3(1), false },   // past the far plane
        { new Vector3(0, 0, 0), new Vector3(0.5f), true },    // around the camera
    };

    [Theory]
    [MemberData(nameof(CullCases))]
    public void Culling_rejects_only_boxes_wholly_outside_the_view(Vector3 centre, Vector3 extents, bool visible)
    {
        using var host = new GameHost();
        var cam = MakeCamera(host);
        Assert.Equal(visible, cam.IsVisible(new Bounds(centre, extents)));
    }

    [Theory]
    [InlineData(0f, 40f, 100f, 100f)]   // no own fog: the scene's
    [InlineData(35f, 14f, 35f, 35f)]    // nearer: both ends move in together
    [InlineData(300f, 40f, 100f, 100f)] // farther than the scene's: the scene's
    public void A_camera_fog_distance_pulls_the_fog_in(float fogDistance, float start, float end, float visible)
    {
        using var host = new GameHost();
        var cam = MakeCamera(host);
        // Beyond every fog end used here, so the visible distance is set by the fog and not by the
        // far plane.
        cam.farClipPlane = 250f;
        cam.fogDistance = fogDistance;
        var so = new SceneObject("Atmosphere");
        var settings = so.AddComponent<RenderSettings>();
        settings.fogStart = 40f;
        settings.fogEnd = 100f;
        var (s, e) = cam.FogRange(settings);
        Assert.Equal(start, s, 3);
        Assert.Equal(end, e, 3);
        Assert.Equal(visible, cam.VisibleDistance(settings), 3);
    }
}
