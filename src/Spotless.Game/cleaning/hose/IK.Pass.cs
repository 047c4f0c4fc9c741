using System.Numerics;

namespace Spotless.Game.Cleaning.Hose;

public sealed partial class IK
{
    private static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>
    /// One pass: reverse the chain (and its lengths) in place, pin its new point 0 at <paramref name="anchor"/>
    /// and drag every later point after its predecessor, keeping the segment lengths.
    /// </summary>
    private void SolvePass(Vector3[] positions, Vector3 anchor, bool forwardPass, int iteration)
    {
        positions.AsSpan().Reverse();
        lengths.AsSpan().Reverse();
        positions[0] = anchor;

        int n = positions.Length;
        float decay = MathF.Exp(((float)iteration / -99f) * 10f);
        var bias = forwardPass ? startBiasDir : endBiasDir;

        var prev = anchor;
        for (int j = 0; j < n - 1; j++)
        {
            var v = HoseMath.Normalize(positions[j + 1] - prev);
            if (useDirBias)
            {
                // The fades follow the pass's own direction: j counts from this pass's pinned end.
                float a = _biasFade[j];
                float b = _pullFade[j];
                v = HoseMath.Normalize(v + bias * (decay * a) + Down * (decay * (1f - b)));
            }
            var p = positions[j] + v * lengths[j];
            if (p.Y < 0f) p.Y = 0f;
            positions[j + 1] = p;
            prev = p;
        }
    }
}
