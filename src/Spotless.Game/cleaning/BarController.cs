using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning;

/// <summary>One bar model of the machine, for one store hose level; its stretched part shows the length.</summary>
public sealed class BarController : Behaviour
{
    [Authored] internal int _levelBar;
    public Transform? barModel;

    public int LevelBar => _levelBar;

    /// <summary>Stretches the bar to local z scale <paramref name="scale"/> over 0.15 s.</summary>
    public void SetLevelBar(float scale)
    {
        if (barModel.Alive()) StretchTo(scale);
    }

    private void StretchTo(float scale)
    {
        var s = barModel!.localScale;
        barModel.TweenScale(new Vector3(s.X, s.Y, scale), 0.15f).SetEase(Ease.Linear);
    }
}
