/*
 * Tweens a model to a new local height, keeping the X and Z scale it has when called.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Economy;

public sealed partial class TankerUpgrade
{
    partial void ScaleY(Transform model, float y)
    {
        var s = model.localScale;
        model.TweenScale(new Vector3(s.X, y, s.Z), 0.35f).SetEase(Ease.Linear);
    }
}
