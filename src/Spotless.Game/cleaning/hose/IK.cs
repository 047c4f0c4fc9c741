using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning.Hose;

/// <summary>
/// Bends a chain of points with fixed segment lengths between a fixed end (point 0) and a target for the
/// far end, the way a hose hangs: alternating passes from either end, with an optional bias that makes the
/// chain leave each pinned end along a direction, a pull toward world down that grows away from the pinned
/// end, and a floor at world height 0. Bias and pull fade over the iterations, so early passes shape the
/// hose and late ones make it meet the target.
/// One solver per chain: it keeps the segment lengths of the first chain it is given. Main thread only.
/// </summary>
[MainThreadOnly]
public sealed partial class IK
{
    // The backward pass of this iteration stops whatever the distance (at most 102 passes in all).
    private const int IterationLimit = 100;
    private const float ReachedSqr = 1e-4f;

    public Vector3 startBiasDir;
    public Vector3 endBiasDir;
    public bool useDirBias;
    public float w1;
    public float w2;

    private bool hasCalculatedLengths;
    private float[] lengths = [];
    private float totalLength;
    // Per-segment bias fall-off e^(−w1·f) and pull growth e^(−w2·f): they depend only on the segment and the
    // weights, so each solve works them out once instead of in every pass.
    private float[] _biasFade = [];
    private float[] _pullFade = [];

    /// <summary>Sum of the segment lengths taken on the first solve.</summary>
    public float TotalLength => totalLength;

    /// <summary>Segment lengths taken on the first solve, in chain order.</summary>
    public ReadOnlySpan<float> Lengths => lengths;

    /// <summary>Passes run by the last solve (0 when the chain was laid straight).</summary>
    public int lastPassCount { get; private set; }

    /// <summary>
    /// Moves points 1 … n − 1 in place so the chain keeps its first-solve segment lengths, point 0 stays put
    /// and point n − 1 comes as close to <paramref name="target"/> as the passes allow. Allocates nothing
    /// after the first call.
    /// </summary>
    public void Solve(Vector3[] positions, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(positions);
        if (positions.Length < 2) throw new ArgumentException($"A chain needs at least two points; got {positions.Length}.", nameof(positions));

        if (!hasCalculatedLengths)
        {
            hasCalculatedLengths = true;
            lengths = new float[positions.Length - 1];
            _biasFade = new float[lengths.Length];
            _pullFade = new float[lengths.Length];
            totalLength = 0f;
            for (int i = 0; i < lengths.Length; i++)
            {
                lengths[i] = Vector3.Distance(positions[i + 1], positions[i]);
                totalLength += lengths[i];
            }
        }
        else if (positions.Length != lengths.Length + 1)
        {
            throw new ArgumentException($"This solver keeps a chain of {lengths.Length + 1} points; got {positions.Length}.", nameof(positions));
        }

        float d = Vector3.Distance(target, positions[0]);
        if (d < totalLength)
        {
            if (useDirBias) ComputeFades(positions.Length);
            RunPasses(positions, target);
            return;
        }

        // Out of reach: lay the chain straight toward the target; no bias, pull or floor.
        lastPassCount = 0;
        var u = HoseMath.Normalize(target - positions[0]);
        for (int i = 0; i < lengths.Length; i++)
            positions[i + 1] = positions[i] + u * lengths[i];
    }

    private void ComputeFades(int n)
    {
        for (int j = 0; j < n - 1; j++)
        {
            // With two points the one segment counts as the pinned end, instead of 0 ÷ 0.
            float f = n > 2 ? (float)j / (n - 2) : 0f;
            _biasFade[j] = MathF.Exp(-w1 * f);
            _pullFade[j] = MathF.Exp(-w2 * f);
        }
    }

    private void RunPasses(Vector3[] positions, Vector3 target)
    {
        var anchor = target;
        var reachTarget = positions[0];
        bool forwardPass = true;
        int iteration = 0;
        int passes = 0;
        while (true)
        {
            SolvePass(positions, anchor, forwardPass, iteration);
            passes++;
            // Only backward passes may stop, so the array always ends in its starting order.
            if (!forwardPass)
            {
                if (iteration >= IterationLimit) break;
                if (Vector3.DistanceSquared(positions[^1], reachTarget) <= ReachedSqr) break;
            }
            iteration++;
            forwardPass = !forwardPass;
            (anchor, reachTarget) = (reachTarget, anchor);
        }
        lastPassCount = passes;
    }
}
