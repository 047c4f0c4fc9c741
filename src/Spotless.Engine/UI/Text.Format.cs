namespace Spotless.Engine;

public sealed partial class Text
{
    private enum CacheKind : byte { None, One, Two }

    // The inputs of the last helper call: a repeat call with equal inputs does nothing, so counters that are
    // refreshed every frame allocate only when their value changes.
    [NotCopied] private CacheKind _cacheKind;
    [NotCopied] private float _cacheA, _cacheB;
    [NotCopied] private string? _cachePrefix, _cacheFormatA, _cacheMiddle, _cacheFormatB;

    /// <summary>
    /// Shows <paramref name="prefix"/> + <paramref name="value"/> formatted with <paramref name="format"/>
    /// (see <see cref="NumberText"/>; null is the default number format) + <paramref name="suffix"/>. Allocates only when the result can differ from the last call's.
    /// </summary>
    public void SetValue(float value, string? format = null, string? prefix = null, string? suffix = null)
    {
        if (_cacheKind == CacheKind.One && Same(_cacheA, value) && Eq(_cacheFormatA, format) && Eq(_cachePrefix, prefix) && Eq(_cacheMiddle, suffix))
            return;
        Span<char> buf = stackalloc char[256];
        int n = 0;
        if (!Append(buf, ref n, prefix) || !Append(buf, ref n, value, format) || !Append(buf, ref n, suffix))
        {
            text = string.Concat(prefix, NumberText.Format(value, format), suffix);
            return;
        }
        Replace(buf[..n]);
        _cacheKind = CacheKind.One;
        _cacheA = value; _cacheFormatA = format; _cachePrefix = prefix; _cacheMiddle = suffix;
    }

    /// <summary>Shows <paramref name="a"/> + <paramref name="separator"/> + <paramref name="b"/>, each with its own format (for "N/M").</summary>
    public void SetValues(float a, string? formatA, string separator, float b, string? formatB = null)
    {
        if (_cacheKind == CacheKind.Two && Same(_cacheA, a) && Same(_cacheB, b) && Eq(_cacheFormatA, formatA)
            && Eq(_cacheMiddle, separator) && Eq(_cacheFormatB, formatB))
            return;
        Span<char> buf = stackalloc char[256];
        int n = 0;
        if (!Append(buf, ref n, a, formatA) || !Append(buf, ref n, separator) || !Append(buf, ref n, b, formatB))
        {
            text = string.Concat(NumberText.Format(a, formatA), separator, NumberText.Format(b, formatB));
            return;
        }
        Replace(buf[..n]);
        _cacheKind = CacheKind.Two;
        _cacheA = a; _cacheB = b; _cacheFormatA = formatA; _cacheMiddle = separator; _cacheFormatB = formatB;
        _cachePrefix = null;
    }

    /// <summary>Shows <paramref name="chars"/>, formatted by the caller into a buffer of its own, without making a string.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        _cacheKind = CacheKind.None;
        Replace(chars);
    }

    private static bool Same(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);
    private static bool Eq(string? x, string? y) => ReferenceEquals(x, y) || string.Equals(x, y, StringComparison.Ordinal);

    private static bool Append(Span<char> buf, ref int n, string? s)
    {
        if (s is null) return true;
        if (!s.AsSpan().TryCopyTo(buf[n..])) return false;
        n += s.Length;
        return true;
    }

    private static bool Append(Span<char> buf, ref int n, float v, string? format)
    {
        if (!NumberText.TryFormat(v, format, buf[n..], out int written)) return false;
        n += written;
        return true;
    }
}
