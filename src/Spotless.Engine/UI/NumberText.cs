using System.Globalization;

namespace Spotless.Engine;

/// <summary>
/// Number formatting as the game's texts expect it: invariant culture, and fixed-point formats ("F0", "F2")
/// rounding halves away from zero (10.5 shows as 11), where the runtime's own formatting rounds them to even.
/// </summary>
public static class NumberText
{
    public static string Format(float value, string? format = null)
    {
        Span<char> buf = stackalloc char[64];
        return TryFormat(value, format, buf, out int n) ? new string(buf[..n]) : value.ToString(format, CultureInfo.InvariantCulture);
    }

    public static bool TryFormat(float value, string? format, Span<char> destination, out int written)
    {
        if (FixedDigits(format) is int digits && float.IsFinite(value))
        {
            double r = Math.Round((double)value, digits, MidpointRounding.AwayFromZero);
            if (r == 0) r = 0; // a negative value that rounds to zero shows "0", not "-0"
            return r.TryFormat(destination, out written, format, CultureInfo.InvariantCulture);
        }
        return value.TryFormat(destination, out written, format, CultureInfo.InvariantCulture);
    }

    // "F" or "F<n>" (either case) → n digits (2 by default); anything else → null.
    private static int? FixedDigits(string? format)
    {
        if (string.IsNullOrEmpty(format) || (format[0] != 'F' && format[0] != 'f')) return null;
        if (format.Length == 1) return 2;
        return int.TryParse(format.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int d) && d <= 15 ? d : null;
    }
}
