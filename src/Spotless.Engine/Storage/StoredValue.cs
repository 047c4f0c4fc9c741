namespace Spotless.Engine;

internal enum StoredKind : byte { Int, Float }

/// <summary>One stored value with its type; a float is kept as its bit pattern so it round-trips exactly.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Bits)
{
    public static StoredValue OfInt(int value) => new(StoredKind.Int, value);
    public static StoredValue OfFloat(float value) => new(StoredKind.Float, BitConverter.SingleToInt32Bits(value));
    public float Float => BitConverter.Int32BitsToSingle(Bits);
}
