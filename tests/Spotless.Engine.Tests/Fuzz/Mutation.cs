using System.Text;
using CsCheck;

namespace Spotless.Engine.Tests.Fuzz;

/// <summary>
/// Inputs for the fuzz tests: a known-good text with a few edits of the kinds that break real files (a byte
/// flipped, a cut, a chunk doubled, a token dropped in where a value was), or plain random bytes.
/// </summary>
internal static class Mutation
{
    /// <summary>Tokens that probe the readers' edges: bad numbers, bad text, structure, and the format's own words.</summary>
    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "\"NaN\"", "NaN", "Infinity", "\"-Infinity\"", "1e999", "-1e999", "1e38", "3e7", "null", "true", "-0", "0", "-1",
            "99999999999", "2147483648", "0x10", "1.5", "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "{", "}", "[", "]", ",", ":",
            "\"version\"", "\"values\"", "{\"int\":", "{\"float\":", "\"#\"", "\"#a/b:C\"", "//", "/*", "*/",
            "[[[[[[[[[[", "\"objects\"", "\"components\"", "\"children\"", "\"prefab\"", "\"scale\"", "\"grid\"",
            "{\"grid\":{\"columns\":20000,\"rows\":20000}}", "[0,0]", "[1,2,3,4]", "\"\"", "\"a\\\"b\"",
        }.Select(Encoding.UTF8.GetBytes),
        [0xFF], [0xC3], [0xED, 0xA0, 0x80], [0x00], [0xEF, 0xBB, 0xBF], [0x0A], [0x22],
    ];

    private readonly record struct Edit(int Kind, int Where, int Length, byte Byte, int Token);

    private static readonly Gen<Edit> OneEdit = Gen.Select(Gen.Int[0, 7], Gen.Int[0, 1 << 20], Gen.Int[1, 64], Gen.Byte, Gen.Int[0, Tokens.Length - 1])
        .Select((k, w, l, b, t) => new Edit(k, w, l, b, t));

    /// <summary>One of <paramref name="seeds"/> with one to six edits, or (one time in ten) random bytes.</summary>
    public static Gen<byte[]> Of(params string[] seeds)
    {
        var seedBytes = seeds.Select(Encoding.UTF8.GetBytes).ToArray();
        var edited = Gen.Select(Gen.Int[0, seedBytes.Length - 1], OneEdit.Array[1, 6])
            .Select((i, edits) => Apply(seedBytes[i], edits));
        return Gen.Frequency((9, edited), (1, Gen.Byte.Array[0, 300]));
    }

    private static byte[] Apply(byte[] seed, Edit[] edits)
    {
        var b = new List<byte>(seed);
        foreach (var e in edits)
        {
            int at = b.Count == 0 ? 0 : e.Where % (b.Count + 1);
            int len = Math.Min(e.Length, b.Count - at);
            switch (e.Kind)
            {
                case 0 when at < b.Count: b[at] = e.Byte; break;                                 // flip a byte
                case 1: b.RemoveRange(at, Math.Max(len, 0)); break;                               // cut a piece
                case 2: b.InsertRange(at, b.GetRange(at, Math.Max(len, 0))); break;               // double a piece
                case 3: b.InsertRange(at, Tokens[e.Token]); break;                                // drop a token in
                case 4:                                                                           // a token for a piece
                    b.RemoveRange(at, Math.Max(Math.Min(len, 8), 0));
                    b.InsertRange(at, Tokens[e.Token]);
                    break;
                case 5: b.RemoveRange(at, b.Count - at); break;                                  // truncate
                default:                                                                          // a token for a value
                    if (FindValue(b, e.Where) is var (start, end) && end > start)
                    {
                        b.RemoveRange(start, end - start);
                        b.InsertRange(start, Tokens[e.Token]);
                    }
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>The n-th (mod the count) string or number literal, as a byte range; the edits that keep the file valid JSON.</summary>
    private static (int Start, int End)? FindValue(List<byte> b, int n)
    {
        var found = new List<(int, int)>();
        for (int i = 0; i < b.Count; i++)
        {
            if (b[i] == '"')
            {
                int j = i + 1;
                while (j < b.Count && b[j] != '"') j += b[j] == '\\' ? 2 : 1;
                found.Add((i, Math.Min(j + 1, b.Count)));
                i = j;
            }
            else if (b[i] is (byte)'-' or (>= (byte)'0' and <= (byte)'9'))
            {
                int j = i;
                while (j < b.Count && b[j] is (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E' or (>= (byte)'0' and <= (byte)'9')) j++;
                found.Add((i, j));
                i = j - 1;
            }
        }
        return found.Count == 0 ? null : found[n % found.Count];
    }

    public static string Show(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length <= 400 ? text : text[..400] + "…";
    }
}

/// <summary>How long the fuzz tests run: a fixed number of cases in the suite, or SPOTLESS_FUZZ_SECONDS of cases each for a longer local run.</summary>
internal static class FuzzBudget
{
    public static readonly int Seconds = int.TryParse(Environment.GetEnvironmentVariable("SPOTLESS_FUZZ_SECONDS"), out int s) && s > 0 ? s : -1;

    /// <summary>Runs the property on <paramref name="cases"/> inputs (or for <see cref="Seconds"/>), failing on a hang.</summary>
    public static (long Cases, TimeSpan Took) Run<T>(Gen<T> gen, Action<T> property, long cases, Func<T, string> print)
    {
        long ran = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var work = Task.Run(() => gen.Sample(x => { Interlocked.Increment(ref ran); property(x); },
            iter: Seconds > 0 ? -1 : cases, time: Seconds, threads: 4, print: print));
        // A case that never returns is a hang in the loader: fail rather than wait for the test host.
        var limit = TimeSpan.FromSeconds(Seconds > 0 ? Seconds * 2 + 60 : 120);
        if (!work.Wait(limit)) Assert.Fail($"a fuzz case did not finish within {limit.TotalSeconds:0} s after {Interlocked.Read(ref ran)} cases: the loader hangs");
        return (Interlocked.Read(ref ran), clock.Elapsed);
    }
}
