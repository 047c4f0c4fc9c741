using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Cleaning;

/// <summary>The dust cloud where the nozzle took dirt, tinted with the dirt's colour; back in its pool after its time.</summary>
public sealed class DustParticle : PooledItem
{
    public float destryedTime;
    /// <summary>The template's cloud effect, whose start colour takes the tint.</summary>
    public ParticleSystem? cloudParticle;
    [NotCopied] private PooledReturn? _return;

    // Made with the item, so a burst in play allocates nothing.
    protected internal override void Prepare() => _return ??= new PooledReturn(DestroyPooled);

    public void Init(float dTime, Vector3 pos, Color cColor)
    {
        destryedTime = dTime;
        transform.position = pos;
        SetColor(cColor);
        Prepare();
        StartRoutine(_return!.Arm(destryedTime));
    }

    /// <summary>Only particles emitted after the call take the colour.</summary>
    internal void SetColor(Color cCol)
    {
        if (!cloudParticle.Alive()) return;
        var main = cloudParticle.main;
        main.startColor = cCol;
    }

    protected override void Reset() { }
}
