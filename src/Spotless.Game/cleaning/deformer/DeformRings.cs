using System.Numerics;
using System.Runtime.Intrinsics;

namespace Vorbel.Deformer;

/// <summary>
/// The rings of one argument set of <see cref="MeshDeformer.Deform"/>: ring k reaches up to (excluding) the
/// bound stepRadius added k times and moves by strength with stepStrength subtracted k times, every value the
/// single-precision result of that repeated addition. Kept between calls and rebuilt only when the arguments
/// change, so a tick of the nozzle costs no ring arithmetic.
/// </summary>
internal sealed class DeformRings
{
    // Past this many rings the rest are walked by repeated addition, exactly as the rings are defined.
    private const int MaxTable = 1 << 14;

    private float _radius = float.NaN, _stepRadius = float.NaN, _strength = float.NaN, _stepStrength = float.NaN;
    private float[] _bounds = new float[16];
    private float[] _amounts = new float[16];
    private bool _truncated;
    private float _invStep;
    private Vector256<float> _low, _high;

    /// <summary>Number of rings held in the table.</summary>
    public int Count { get; private set; }

    /// <summary>Vertices closer than this (strictly) are moved; all others are untouched. 0 when nothing moves.</summary>
    public float Outer { get; private set; }

    public void Prepare(float radius, float stepRadius, float strength, float stepStrength)
    {
        if (Same(radius, _radius) && Same(stepRadius, _stepRadius) && Same(strength, _strength) && Same(stepStrength, _stepStrength)) return;
        _radius = radius; _stepRadius = stepRadius; _strength = strength; _stepStrength = stepStrength;
        Count = 0;
        Outer = 0f;
        _truncated = false;
        _invStep = 1f / stepRadius;
        // The bound t = 0 is tested first, and no distance lies below it: the first ring ends at one step.
        float t = 0f, s = strength;
        while (Next(ref t, ref s))
        {
            Outer = t;
            if (Count == MaxTable) { _truncated = true; continue; }
            if (Count == _bounds.Length)
            {
                Array.Resize(ref _bounds, Count * 2);
                Array.Resize(ref _amounts, Count * 2);
            }
            _bounds[Count] = t;
            _amounts[Count] = s;
            Count++;
        }
        // Up to 16 bounds also sit in two vectors, padded with infinity, for a search without branches.
        Span<float> padded = stackalloc float[2 * Vector256<float>.Count];
        padded.Fill(float.PositiveInfinity);
        if (!_truncated && Count <= padded.Length) _bounds.AsSpan(0, Count).CopyTo(padded);
        _low = Vector256.Create<float>(padded);
        _high = Vector256.Create<float>(padded[Vector256<float>.Count..]);
    }

    /// <summary>The rings as plain values for a hot loop, so finding a ring reads nothing through this object.</summary>
    public Table GetTable() => new(_bounds, _amounts, Outer, _invStep, Count - 1, _truncated ? this : null, _low, _high);

    /// <summary>The rings' values taken when the table was asked for, and the search for a distance's ring.</summary>
    internal readonly struct Table(float[] bounds, float[] amounts, float outer, float invStep, int last, DeformRings? walk,
        Vector256<float> low, Vector256<float> high)
    {
        private readonly bool _vector = last < 2 * Vector256<float>.Count && walk is null && Vector256.IsHardwareAccelerated;

        /// <summary>The displacement for a vertex at distance <paramref name="d"/>; false when it lies in no ring.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public bool TryFind(float d, out float amount)
        {
            amount = 0f;
            if (!(d < outer)) return false; // also refuses NaN
            if (_vector)
            {
                // The ring is the number of bounds not above d, as the bounds rise: below outer, one exists.
                var dv = Vector256.Create(d);
                uint notAbove = Vector256.LessThanOrEqual(low, dv).ExtractMostSignificantBits()
                    | Vector256.LessThanOrEqual(high, dv).ExtractMostSignificantBits() << Vector256<float>.Count;
                amount = amounts[BitOperations.PopCount(notAbove)];
                return true;
            }
            if (walk is not null && !(d < bounds[last])) return walk.WalkPastTable(d, out amount);
            float guess = d * invStep;
            int lo = guess < last ? (int)guess : last;
            while (lo > 0 && d < bounds[lo - 1]) lo--;
            while (!(d < bounds[lo])) lo++;
            amount = amounts[lo];
            return true;
        }
    }

    private bool WalkPastTable(float d, out float amount)
    {
        int last = Count - 1;
        float t = _bounds[last], s = _amounts[last];
        while (Next(ref t, ref s))
            if (d < t) { amount = s; return true; }
        amount = 0f;
        return false;
    }

    // One step of the ring loop; false when the rings end. A step that no longer raises the bound (zero,
    // negative, NaN, or lost to rounding far out) ends them too, where the plain loop would never finish.
    private bool Next(ref float t, ref float s)
    {
        float next = t + _stepRadius;
        if (!(next > t)) return false;
        t = next;
        s -= _stepStrength;
        return t < _radius;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
