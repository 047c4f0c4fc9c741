using Spotless.Engine;

namespace Spotless.Game.Audio;

/// <summary>Writes clips as 16-bit mono PCM WAV files, for listening to them and measuring them with other tools.</summary>
public static class WavFile
{
    public static void Write(string path, AudioClip clip)
    {
        var s = clip.samples;
        using var f = new BinaryWriter(File.Create(path));
        int bytes = s.Length * 2;
        f.Write("RIFF"u8);
        f.Write(36 + bytes);
        f.Write("WAVEfmt "u8);
        f.Write(16);
        f.Write((short)1);                       // PCM
        f.Write((short)1);                       // mono
        f.Write(AudioClip.SampleRate);
        f.Write(AudioClip.SampleRate * 2);
        f.Write((short)2);
        f.Write((short)16);
        f.Write("data"u8);
        f.Write(bytes);
        foreach (var x in s) f.Write((short)Math.Clamp(MathF.Round(x * 32767f), -32768f, 32767f));
    }

    /// <summary>Writes every clip of the game into <paramref name="folder"/>, one line per clip on <paramref name="report"/>.</summary>
    public static void ExportAll(string folder, TextWriter report)
    {
        Directory.CreateDirectory(folder);
        report.WriteLine($"{"clip",-16} {"seconds",8} {"peak dBFS",10} {"loud dBFS",10}  (ear-weighted RMS: loops over the whole clip, one-shots over the loudest 50 ms)");
        foreach (var clip in SoundBank.All)
        {
            Write(Path.Combine(folder, clip.name + ".wav"), clip);
            var s = clip.samples;
            float loud = Synth.Loudness(s, SoundBank.IsLoop(clip));
            report.WriteLine(FormattableString.Invariant($"{clip.name,-16} {clip.lengthSeconds,8:F2} {Db(Synth.Peak(s)),10:F1} {Db(loud),10:F1}"));
        }
    }

    private static float Db(float v) => v > 0 ? 20f * MathF.Log10(v) : float.NegativeInfinity;
}
