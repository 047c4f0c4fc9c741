/*
 * Eases the bar model to a new local z scale, keeping x and y.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning;

public sealed partial class BarController
{
    partial void StretchTo(float scale)
    {
        // SetLevelBar calls this only while barModel is alive.
        var s = barModel!.localScale;
        barModel.TweenScale(new Vector3(s.X, s.Y, scale), 0.15f).SetEase(Ease.Linear);
    }
}
