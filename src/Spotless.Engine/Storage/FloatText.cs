using System.Globalization;
using System.Text.Json;

namespace Spotless.Engine;

/// <summary>
/// Floats in the store files. Finite values are JSON numbers in the shortest text that parses back to the same
/// bits (so -0 and subnormals survive); JSON has no NaN or infinity, so those are strings: "Infinity",
/// "-Infinity", and "NaN:" with the eight hex digits of the bit pattern (a bare "NaN" is read too).
/// </summary>
internal static class FloatText
{
    public static void Write(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            Span<byte> text = stackalloc byte[32];
            f.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
            w.WriteRawValue(text[..n], skipInputValidation: true);
        }
        else if (float.IsNaN(f)) w.WriteStringValue("NaN:" + BitConverter.SingleToUInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture));
        else w.WriteStringValue(f > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>Reads a float written by <see cref="Write"/>; false with a reason for anything else.</summary>
    public static bool TryRead(JsonElement e, out float value, out string reason)
    {
        value = 0;
        reason = "";
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            {
                reason = $"{e.GetRawText()} is not a number";
                return false;
            }
            if (!float.IsFinite(value))
            {
                reason = $"{e.GetRawText()} is outside the float range";
                return false;
            }
            return true;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            switch (s)
            {
                case "Infinity": value = float.PositiveInfinity; return true;
                case "-Infinity": value = float.NegativeInfinity; return true;
                case "NaN": value = float.NaN; return true;
            }
            if (s.StartsWith("NaN:", StringComparison.Ordinal)
                && s.Length == 12
                && uint.TryParse(s.AsSpan(4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits)
                && float.IsNaN(BitConverter.UInt32BitsToSingle(bits)))
            {
                value = BitConverter.UInt32BitsToSingle(bits);
                return true;
            }
            reason = $"\"{s}\" is not a float";
            return false;
        }
        reason = $"a float must be a number, found {Describe(e.ValueKind)}";
        return false;
    }

    internal static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
