using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Cleaning;

/// <summary>The sparkle on a cleaned spot; back in its pool after its time.</summary>
public sealed class ShineParticle : PooledItem
{
    public float destryedTime;
    [NotCopied] private PooledReturn? _return;

    public void Init(float dTime, Vector3 pos)
    {
        destryedTime = dTime;
        transform.position = pos;
        _return ??= new PooledReturn(DestroyPooled);
        StartRoutine(_return.Arm(destryedTime));
    }

    protected override void Reset() { }
}
