using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Cleaning;

/// <summary>The sparkle on a cleaned spot; back in its pool after its time.</summary>
public sealed class ShineParticle : PooledItem
{
    public float destryedTime;
    [NotCopied] private PooledReturn? _return;

    // Made with the item, so a burst in play allocates nothing.
    protected internal override void Prepare() => _return ??= new PooledReturn(DestroyPooled);

    public void Init(float dTime, Vector3 pos)
    {
        destryedTime = dTime;
        transform.position = pos;
        Prepare();
        StartRoutine(_return!.Arm(destryedTime));
    }

    protected override void Reset() { }
}
