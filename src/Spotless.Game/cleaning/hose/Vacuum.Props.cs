using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning.Hose;

// The tube is drawn around a copy of the solved hose whose inner points are pushed out of props (hedges, cars,
// kerbs, the raised sidewalk the solver's floor at height 0 knows nothing of). Only the picture changes: the
// solved shape the next update starts from, and the drag of the base body, stay as solved.
public sealed partial class Vacuum
{
    [NotCopied] private Vector3[] _shownPoints = [];
    [NotCopied] private readonly List<Collider> _propHits = new(8);
    [NotCopied] private int _propMask;
    [NotCopied] private bool _propMaskKnown;

    /// <summary>The points the tube was last built around: the solved hose, held out of props.</summary>
    internal ReadOnlySpan<Vector3> shownPoints => _shownPoints;

    private Vector3[] ShownPoints()
    {
        if (_shownPoints.Length != numHosePoints) _shownPoints = new Vector3[numHosePoints];
        if (!_propMaskKnown) { _propMask = PropLayers.Mask(); _propMaskKnown = true; }
        hosePointsWorld.AsSpan().CopyTo(_shownPoints);
        float radius = MathF.Max(hoseThickness, 0.01f);
        // The two ends stay on the head and on the port.
        for (int i = 1; i < numHosePoints - 1; i++)
        {
            var p = _shownPoints[i];
            _propHits.Clear();
            if (Physics.OverlapSphere(p, radius, _propHits, _propMask) == 0) continue;
            var deepest = Vector3.Zero;
            foreach (var hit in _propHits)
                if (hit.SpherePenetration(p, radius, out var push) && push.LengthSquared() > deepest.LengthSquared()) deepest = push;
            _shownPoints[i] = p + deepest;
        }
        return _shownPoints;
    }
}
