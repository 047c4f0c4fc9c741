namespace Spotless.Engine;

/// <summary>Random numbers for the game (coin spreads, effect jitter).</summary>
public interface IRandom
{
    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, either order.</summary>
    float Range(float min, float max);
    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    int Range(int min, int max);
}

/// <summary>
/// A small PCG32 generator: the same seed gives the same sequence on every machine and runtime version,
/// which System.Random does not promise. Allocation-free.
/// </summary>
public sealed class SeededRandom : IRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;
    private ulong _state;

    public SeededRandom(ulong seed)
    {
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = _state;
        _state = old * Multiplier + Increment;
        uint xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << (-rot & 31));
    }

    /// <summary>A float in [0, 1) with 24 random bits.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Multiply-shift keeps the bias below 2^-32 per value without a rejection loop.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }
}
