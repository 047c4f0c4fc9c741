/*
 * Holds each clip in SoundBank.All to a common level and to clean edges, and two of the loops to
 * an exact length. Clips hands the theories clip names only, and Clip finds the samples again by
 * name. SoundBank.IsLoop then picks how loudness is measured and which edge rule applies.
 */
using Spotless.Engine;
using Spotless.Game.Audio;

namespace Spotless.Game.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<string> Clips()
    {
        var d = new TheoryData<string>();
        foreach (var c in SoundBank.All) d.Add(c.name);
        return d;
    }

    /// <summary>
    /// Single throws on a missing or repeated name, so clip names have to stay unique.
    /// </summary>
    private static AudioClip Clip(string name) => SoundBank.All.Single(c => c.name == name);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_stays_below_full_scale_at_the_shared_loudness(string name)
    {
        var clip = Clip(name);
        var s = clip.samples;
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(Synth.Peak(s), 0.05f, Synth.PeakCeiling + 1e-4f);
        // Decibels relative to the target: half the target loudness gives 20 * log10(0.5), about
        // -6 dB, and fails.
        float db = 20f * MathF.Log10(Synth.Loudness(s, SoundBank.IsLoop(clip)) / Synth.TargetLoudness);
        // Matched exactly unless the peak ceiling had to take some off; never more than 3 dB.
        Assert.InRange(db, -3f, 0.01f);
        if (Synth.Peak(s) < Synth.PeakCeiling - 1e-3f) Assert.InRange(db, -0.1f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_starts_and_ends_without_a_click(string name)
    {
        var clip = Clip(name);
        var s = clip.samples;
        // The largest step between neighbouring samples anywhere inside the clip sets what "smooth" means here.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The 99.9th percentile, so a few outlying steps cannot loosen the limit.
        float typical = steps[(int)(steps.Length * 0.999)];
        // A loop runs from its last sample straight into its first, while a one-shot meets silence
        // at both ends.
        if (SoundBank.IsLoop(clip))
            Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"{name}: the loop seam jumps by {MathF.Abs(s[0] - s[^1])}, more than {typical}");
        else
        {
            Assert.True(MathF.Abs(s[0]) < 1e-3f, $"{name} starts on {s[0]}");
            Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{name} ends on {s[^1]}");
        }
    }

    [Fact]
    public void The_loops_are_whole_cycles_long()
    {
        Assert.Equal(AudioClip.SampleRate, SoundBank.VacuumHum.samples.Length);      // 100 Hz motor, 4 Hz flutter
        Assert.Equal(16 * AudioClip.SampleRate, SoundBank.Music.samples.Length);     // eight bars at 120 a minute
    }
}
