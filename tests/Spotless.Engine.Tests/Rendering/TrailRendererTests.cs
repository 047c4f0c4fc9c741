/*
 * Checks when a trail gains points, when it loses them, and how wide it is along its length. Make
 * spawns a moving object with a trail; a test sets the position and then ticks the host, since
 * points are laid and expired during the tick. Index 0 is the oldest point and the highest index
 * the newest.
 */
using System.Numerics;

namespace Spotless.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static (GameHost host, TrailRenderer trail) Make(float time, float minDistance = 0.1f, int maxPoints = 128)
    {
        var host = new GameHost();
        var o = new SceneObject("mover");
        var t = o.AddComponent<TrailRenderer>();
        t.time = time; t.minVertexDistance = minDistance; t.maxPoints = maxPoints;
        host.World.Spawn(o);
        return (host, t);
    }

    [Fact]
    public void Points_expire_time_seconds_after_they_were_added()
    {
        var (host, trail) = Make(time: 0.5f);
        using (host)
        {
            // 1 m per frame for 10 frames at 0.1 s each: one point per frame.
            for (int i = 0; i < 10; i++)
            {
                // The move has to come before the tick, which samples the position. Point i is
                // therefore laid at t = (i + 1) × 0.1 s.
                trail.transform.position = new Vector3(i, 0, 0);
                host.Tick(0.1f);
            }
            // Points from the last 0.5 s remain: frames at t = 0.6 … 1.0.
            Assert.Equal(5, trail.positionCount);
            // The point at x = 4 was laid at t = 0.5 and has reached the full age of 0.5 s at t =
            // 1.0, so it is already gone.
            Assert.Equal(new Vector3(5, 0, 0), trail.GetPosition(0));
            Assert.Equal(new Vector3(9, 0, 0), trail.GetPosition(4));
        }
    }

    [Fact]
    public void Moves_shorter_than_the_minimum_distance_add_no_point()
    {
        var (host, trail) = Make(time: 10f, minDistance: 0.5f);
        using (host)
        {
            for (int i = 0; i < 10; i++)
            {
                // Distance is measured from the last point laid, not from the last frame;
                // otherwise steps of 0.2 would never reach 0.5.
                trail.transform.position = new Vector3(i * 0.2f, 0, 0);
                host.Tick(0.1f);
            }
            // Points at 0, 0.6, 1.2, 1.8: each at least 0.5 from the one before.
            Assert.Equal(4, trail.positionCount);
        }
    }

    [Fact]
    public void Shortening_time_to_zero_empties_the_trail_and_stopping_emission_adds_nothing()
    {
        var (host, trail) = Make(time: 5f);
        using (host)
        {
            for (int i = 0; i < 5; i++) { trail.transform.position = new Vector3(i, 0, 0); host.Tick(0.1f); }
            Assert.Equal(5, trail.positionCount);
            trail.emitting = false;
            trail.time = 0f;
            // This move is well over the minimum distance, so an emitting trail would have had
            // reason to add a point.
            trail.transform.position = new Vector3(10, 0, 0);
            host.Tick(0.1f);
            Assert.Equal(0, trail.positionCount);
        }
    }

    [Fact]
    public void A_full_ring_drops_its_oldest_point()
    {
        var (host, trail) = Make(time: 100f, maxPoints: 4);
        using (host)
        {
            // Six points go into a ring of four, so x = 0 and x = 1 are overwritten and x = 2
            // becomes index 0.
            for (int i = 0; i < 6; i++) { trail.transform.position = new Vector3(i, 0, 0); host.Tick(0.1f); }
            Assert.Equal(4, trail.positionCount);
            Assert.Equal(new Vector3(2, 0, 0), trail.GetPosition(0));
            Assert.Equal(new Vector3(5, 0, 0), trail.GetPosition(3));
            trail.Clear();
            Assert.Equal(0, trail.positionCount);
        }
    }

    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0.1f)]
    public void Width_runs_from_start_at_the_head_to_end_at_the_tail(float t, float expected)
    {
        // Width is computed from the two settings alone, so no host is needed. Halfway along it is
        // 0.4 + (0.1 - 0.4) × 0.5 = 0.25.
        var trail = new TrailRenderer { startWidth = 0.4f, endWidth = 0.1f };
        Assert.Equal(expected, trail.WidthAt(t), 5);
    }
}
