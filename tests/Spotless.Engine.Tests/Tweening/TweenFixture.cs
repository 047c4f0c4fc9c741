using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Tweening;

/// <summary>A headless host with a fixed frame time, for driving tweens frame by frame.</summary>
internal sealed class TweenFixture : IDisposable
{
    public readonly GameHost Host = new();
    public readonly float Dt;

    public TweenFixture(float dt = 0.25f) { Dt = dt; }

    public GameWorld World => Host.World;
    public TweenService Tweens => World.Tweens;

    public Transform Spawn(string name = "target", Vector3 position = default)
    {
        var o = SceneObject.Create(name);
        o.transform.position = position;
        return o.transform;
    }

    public void Tick(int frames = 1) => Host.Tick(frames, Dt);

    public void Dispose() => Host.Dispose();
}

/// <summary>A behaviour that logs its Update and LateUpdate into a shared list.</summary>
internal sealed class PhaseLogger : Behaviour
{
    public List<string>? log;
    protected override void Update() => log?.Add("Update");
    protected override void LateUpdate() => log?.Add("LateUpdate");
}
