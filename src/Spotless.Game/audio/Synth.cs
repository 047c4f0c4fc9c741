using Spotless.Engine;

namespace Spotless.Game.Audio;

/// <summary>
/// The small synthesiser the game's sounds are made with: tones with a few partials, noise, envelopes,
/// one-pole filters, and the two finishing steps every clip goes through (loudness matching and a peak
/// limit). Mono at <see cref="AudioClip.SampleRate"/>. Everything is deterministic: noise comes from a
/// seeded generator, so a clip is the same on every machine.
/// </summary>
public static class Synth
{
    public const int Rate = AudioClip.SampleRate;
    /// <summary>Short-term loudness every clip is matched to: the loudest 50 ms window at -18 dBFS RMS.</summary>
    public const float TargetLoudness = 0.1259f;
    /// <summary>Peaks stay below this (-1.5 dBFS), whatever loudness matching asked for.</summary>
    public const float PeakCeiling = 0.84f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds a tone at <paramref name="at"/> seconds: partials at the given frequency ratios and gains, with an
    /// attack and an exponential decay (<paramref name="decay"/>: seconds to fall by 60 dB), ending with a
    /// short fade so it never stops on a step. Wraps around the buffer end when <paramref name="wrap"/>, which
    /// is how loops keep the tails of their last notes.
    /// </summary>
    public static void Tone(float[] buf, float at, float freq, float length, float gain, float attack, float decay,
        ReadOnlySpan<float> ratios, ReadOnlySpan<float> gains, bool wrap = false, float glideTo = 0f)
    {
        int start = Samples(at), n = Samples(length);
        int fade = Math.Min(Samples(0.01f), n / 2);
        float k = decay > 0 ? 6.9078f / decay : 0f; // ln(1000)
        Span<double> phase = stackalloc double[ratios.Length];
        for (int i = 0; i < n; i++)
        {
            int idx = start + i;
            if (idx >= buf.Length) { if (!wrap) break; idx %= buf.Length; }
            float t = i / (float)Rate;
            float env = (attack > 0 && t < attack ? t / attack : 1f) * MathF.Exp(-k * t);
            if (i > n - fade) env *= (n - i) / (float)fade;
            float f = glideTo > 0 ? freq * MathF.Pow(glideTo / freq, i / (float)n) : freq;
            float s = 0f;
            for (int p = 0; p < ratios.Length; p++)
            {
                phase[p] += 2 * Math.PI * f * ratios[p] / Rate;
                if (f * ratios[p] < Rate * 0.45f) s += gains[p] * (float)Math.Sin(phase[p]);
            }
            buf[idx] += gain * env * s;
        }
    }

    /// <summary>White noise from a seeded generator, in [-1, 1].</summary>
    public static float[] Noise(int n, ulong seed)
    {
        var rng = new SeededRandom(seed);
        var b = new float[n];
        for (int i = 0; i < n; i++) b[i] = rng.NextFloat() * 2f - 1f;
        return b;
    }

    /// <summary>One-pole low-pass with a cut-off that may change per sample.</summary>
    public static void LowPass(float[] b, Func<float, float> cutoffAt)
    {
        float y = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffAt(i / (float)Rate) / Rate);
            y += a * (b[i] - y);
            b[i] = y;
        }
    }

    public static void LowPass(float[] b, float cutoff) => LowPass(b, _ => cutoff);

    /// <summary>One-pole high-pass (takes out rumble and any DC).</summary>
    public static void HighPass(float[] b, float cutoff)
    {
        float a = MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        float prevX = 0f, y = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            y = a * (y + b[i] - prevX);
            prevX = b[i];
            b[i] = y;
        }
    }

    /// <summary>Multiplies by an envelope of time (seconds).</summary>
    public static void Shape(float[] b, Func<float, float> env)
    {
        for (int i = 0; i < b.Length; i++) b[i] *= env(i / (float)Rate);
    }

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> at <paramref name="at"/> seconds.</summary>
    public static void Mix(float[] dst, float[] src, float gain, float at = 0f)
    {
        int o = Samples(at);
        for (int i = 0; i < src.Length && o + i < dst.Length; i++) dst[o + i] += src[i] * gain;
    }

    /// <summary>
    /// Makes <paramref name="b"/> (of loop length plus <paramref name="overlap"/>) loop without a seam: its
    /// last <paramref name="overlap"/> samples are cross-faded (equal power) into its first ones.
    /// </summary>
    public static float[] CloseLoop(float[] b, int overlap)
    {
        int n = b.Length - overlap;
        var o = new float[n];
        Array.Copy(b, o, n);
        for (int i = 0; i < overlap; i++)
        {
            float t = (i + 0.5f) / overlap;
            o[i] = b[i] * MathF.Sin(t * MathF.PI / 2) + b[n + i] * MathF.Cos(t * MathF.PI / 2);
        }
        return o;
    }

    /// <summary>RMS of the loudest <paramref name="window"/>-second stretch (all of a shorter clip).</summary>
    public static float ShortTermLoudness(ReadOnlySpan<float> b, float window = 0.05f)
    {
        int w = Math.Min(b.Length, Math.Max(1, Samples(window)));
        double sum = 0, best = 0;
        for (int i = 0; i < b.Length; i++)
        {
            sum += b[i] * (double)b[i];
            if (i >= w) sum -= b[i - w] * (double)b[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(Math.Max(best, 0) / w);
    }

    /// <summary>
    /// How loud a clip sounds: the RMS of a copy weighted roughly as the ear hears (low rumble counts less,
    /// presence above 1.5 kHz a little more), over the whole clip for a loop and over its loudest 50 ms for a
    /// one-shot.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> b, bool loop)
    {
        var w = b.ToArray();
        HighPass(w, 100f);
        var presence = (float[])w.Clone();
        HighPass(presence, 1500f);
        for (int i = 0; i < w.Length; i++) w[i] += 0.58f * presence[i]; // about +4 dB of shelf
        return loop ? Rms(w) : ShortTermLoudness(w);
    }

    public static float Rms(ReadOnlySpan<float> b)
    {
        double s = 0;
        foreach (var x in b) s += x * (double)x;
        return b.Length == 0 ? 0f : (float)Math.Sqrt(s / b.Length);
    }

    public static float Peak(ReadOnlySpan<float> b)
    {
        float p = 0f;
        foreach (var x in b) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>
    /// The finishing step of every clip: scales it to the target loudness (short-term for one-shots, over the
    /// whole clip for loops, which play for a long time), then lowers it further if its peak would pass the
    /// ceiling. A one-shot also gets a 3 ms fade at both ends, so it starts and stops on silence.
    /// </summary>
    public static float[] Finish(float[] b, bool loop)
    {
        if (!loop)
        {
            int f = Math.Min(Samples(0.003f), b.Length / 2);
            for (int i = 0; i < f; i++)
            {
                float g = i / (float)f;
                b[i] *= g;
                b[^(i + 1)] *= g;
            }
        }
        float loud = Loudness(b, loop);
        if (loud <= 0f) return b;
        float gain = TargetLoudness / loud;
        float peak = Peak(b) * gain;
        if (peak > PeakCeiling) gain *= PeakCeiling / peak;
        for (int i = 0; i < b.Length; i++) b[i] *= gain;
        return b;
    }
}
