using System.Numerics;
using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// Surface tracks on a mud band as the streets lay them (a 6.4 m × 2.4 m sheet, 0.12 apart: 1,127 vertices):
/// one press at the wide, shallow set (too little power) and at the deep, narrow one, on fresh mud and on mud
/// already pressed there, and the bytes a press allocates.
/// </summary>
internal sealed class TracksBench : IBenchmark
{
    public string Name => "tracks";
    public string Description => "SurfaceTrackDeformer.Press on a street's mud band: time per press, wide and narrow, and bytes allocated";

    public void Run()
    {
        using var host = new GameHost();
        var rng = new Random(11);
        foreach (var (label, radius, push) in new[] { ("wide (5, -0.65)", 5f, -0.65f), ("narrow (1.5, -1.5)", 1.5f, -1.5f) })
        {
            var s = Band(host, radius, push);
            double fresh = Measure.MedianMs(200, 2000, () => s.Press(Point(rng)));
            var again = Band(host, radius, push);
            var spot = new Vector3(0.4f, 0.02f, 0.3f);
            again.Press(spot);
            double pressed = Measure.MedianMs(200, 2000, () => again.Press(spot));
            double bytes = Measure.AllocatedBytesPerRun(2000, () => s.Press(Point(rng)));
            Console.WriteLine($"  {label,-20} fresh mud {fresh * 1000:F1} µs, pressed mud {pressed * 1000:F1} µs per press, {bytes:F1} bytes allocated per press");
        }
    }

    private static Vector3 Point(Random rng) => new((float)(rng.NextDouble() * 6 - 3), 0.02f, (float)(rng.NextDouble() * 2.2 - 1.1));

    private static SurfaceTrackDeformer Band(GameHost host, float radius, float push)
    {
        var o = SceneObject.Create("Mud");
        o.transform.position = new Vector3(0, 0.04f, 0);
        o.AddComponent<MeshFilter>().sharedMesh = Shapes.Grid(55, 21, new Vector2(0.12f, 0.12f), 0.07f, 3, 2.6f);
        o.AddComponent<MeshRenderer>();
        var s = o.AddComponent<SurfaceTrackDeformer>();
        s.instantRadius = radius;
        s.pushDirection = new Vector3(0, push, 0);
        host.Tick(0f);
        return s;
    }
}
