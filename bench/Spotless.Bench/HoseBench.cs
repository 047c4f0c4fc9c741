using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spotless.Engine;
using Spotless.Game.Cleaning.Hose;

namespace Spotless.Bench;

/// <summary>
/// One hose update of the driver as it runs in play: 40 points carried with the head (80 conversions),
/// solved with the bias on, tube of 400 vertices rebuilt into the same mesh (target under 200 µs and no
/// allocation). Unreachable puts the base end under the floor, so every solve runs all of its passes.
/// </summary>
[MemoryDiagnoser]
public class HoseBench
{
    private GameHost _host = null!;
    private Transform _head = null!;
    private Vacuum _vacuum = null!;
    private int _frame;

    [Params(false, true)]
    public bool Unreachable;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        var tanker = SceneObject.Create("Tanker");
        tanker.transform.position = new Vector3(0f, 0.6f, 0f);
        tanker.AddComponent<Rigidbody>().isKinematic = true;
        var path = SceneObject.Create("HosePath", tanker.transform).AddComponent<BezierPath>();
        _head = SceneObject.Create("HoseHead").transform;
        _head.position = new Vector3(2.5f, 1.5f, 0f);
        var headLocal = _head.position - tanker.transform.position;
        // A slack rest shape bowing out sideways, so every solve runs its passes.
        path.controlPoints = [Vector3.Zero, new Vector3(0.5f, 1f, 2.5f), headLocal + new Vector3(-0.5f, 0f, 2.5f), headLocal];
        var view = SceneObject.Create("HoseView").AddComponent<MeshFilter>();
        _vacuum = new Vacuum
        {
            hoseHeadConnectionPoint = _head, hosePath = path, hoseThickness = 0.12f, hoseMeshFilter = view,
            hoseCapeColliderHolder = SceneObject.Create("Cape").transform, w1 = 2f, w2 = 3f, hoseLength = 1f,
        };
        tanker.AddComponent(_vacuum);
        _host.Tick(1f / 60f);
        if (Unreachable) tanker.transform.position = new Vector3(0f, -1f, 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The head walks a small circle, as when the player steers around the tanker.</summary>
    [Benchmark]
    public void Update()
    {
        float a = _frame++ * 0.05f;
        _head.position = new Vector3(2.5f + MathF.Cos(a) * 0.5f, 1.5f, MathF.Sin(a) * 0.5f);
        _vacuum.Hose();
    }
}
