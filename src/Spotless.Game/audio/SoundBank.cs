using Spotless.Engine;
using static Spotless.Game.Audio.Synth;

namespace Spotless.Game.Audio;

/// <summary>
/// Every sound of the game, made by <see cref="Synth"/> the first time it is played (so headless runs never
/// make them). One-shots are matched to the same short-term loudness and loops to the same average
/// loudness, all with peaks below -1.5 dBFS; how loud each plays is the mix's business (<see cref="SoundManager"/>).
/// Loops are whole numbers of their cycles, or cross-faded, so they wrap without a click.
/// </summary>
public static class SoundBank
{
    public static readonly AudioClip VacuumHum = new("vacuum_hum", MakeHum);
    public static readonly AudioClip CollectTick = new("collect_tick", MakeTick);
    public static readonly AudioClip TankerFull = new("tanker_full", MakeTankerFull);
    public static readonly AudioClip SaleWhoosh = new("sale_whoosh", MakeWhoosh);
    public static readonly AudioClip Coin = new("coin", MakeCoin);
    public static readonly AudioClip UpgradeBought = new("upgrade_bought", MakeUpgrade);
    public static readonly AudioClip PurchaseRefused = new("purchase_refused", MakeRefused);
    public static readonly AudioClip Star = new("star", MakeStar);
    public static readonly AudioClip LevelComplete = new("level_complete", MakeJingle);
    public static readonly AudioClip ButtonClick = new("button_click", MakeClick);
    public static readonly AudioClip Footstep = new("footstep", MakeFootstep);
    public static readonly AudioClip Music = new("music", MakeMusic);

    public static IReadOnlyList<AudioClip> All { get; } =
        [VacuumHum, CollectTick, TankerFull, SaleWhoosh, Coin, UpgradeBought, PurchaseRefused, Star, LevelComplete, ButtonClick, Footstep, Music];

    /// <summary>The clips that play as loops.</summary>
    public static bool IsLoop(AudioClip clip) => clip == VacuumHum || clip == Music;

    // Partials: a soft sine with a touch of octave, a mellow bell, a marimba-like bar, a warm motor.
    private static readonly float[] SoftRatios = [1f, 2f, 3f], SoftGains = [1f, 0.25f, 0.08f];
    private static readonly float[] BellRatios = [1f, 2.76f, 5.4f], BellGains = [1f, 0.35f, 0.12f];
    private static readonly float[] BarRatios = [1f, 4f, 10f], BarGains = [1f, 0.2f, 0.05f];

    /// <summary>
    /// One second of motor and air: a 100 Hz tone whose harmonics fall off gently, a slow 4 Hz flutter, and
    /// low-passed rushing noise. Every tone has a whole number of cycles in the second, and the noise is
    /// cross-faded, so the loop has no seam; the game sets its pitch and volume from the intake.
    /// </summary>
    private static float[] MakeHum()
    {
        int n = Rate, overlap = Samples(0.1f);
        var air = Noise(n + overlap, 11);
        LowPass(air, 900f);
        LowPass(air, 1400f);
        HighPass(air, 120f);
        var loop = CloseLoop(air, overlap);
        float airRms = Rms(loop);
        for (int i = 0; i < n; i++) loop[i] *= 0.5f / airRms * 0.12f;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double motor = 0;
            for (int h = 1; h <= 12; h++) motor += Math.Sin(2 * Math.PI * 100 * h * t + h * 0.7) / (h * 1.3);
            double flutter = 1 + 0.12 * Math.Sin(2 * Math.PI * 4 * t);
            double whine = 0.05 * Math.Sin(2 * Math.PI * 1900 * t);
            loop[i] += (float)(0.08 * motor * flutter + whine * 0.4);
        }
        return Finish(loop, loop: true);
    }

    /// <summary>A soft, short woody tick: a 1.6 kHz blip over 25 ms with a hint of noise.</summary>
    private static float[] MakeTick()
    {
        var b = new float[Samples(0.06f)];
        Tone(b, 0f, 1600f, 0.06f, 0.6f, 0.001f, 0.03f, SoftRatios, SoftGains);
        Tone(b, 0f, 800f, 0.05f, 0.3f, 0.001f, 0.04f, SoftRatios, SoftGains);
        var n = Noise(b.Length, 3);
        LowPass(n, 3000f);
        Shape(n, t => MathF.Exp(-t * 250f));
        Mix(b, n, 0.25f);
        return Finish(b, loop: false);
    }

    /// <summary>Two gentle descending dings, twice: "full", without a harsh buzzer.</summary>
    private static float[] MakeTankerFull()
    {
        var b = new float[Samples(1.3f)];
        float hi = Midi(81), lo = Midi(76); // A5, E5
        for (int r = 0; r < 2; r++)
        {
            float at = r * 0.55f;
            Tone(b, at, hi, 0.5f, 0.6f, 0.004f, 0.6f, BellRatios, BellGains);
            Tone(b, at + 0.18f, lo, 0.6f, 0.6f, 0.004f, 0.7f, BellRatios, BellGains);
        }
        return Finish(b, loop: false);
    }

    /// <summary>The tanker draining: noise swept up and back down through a soft filter, with a low gurgle.</summary>
    private static float[] MakeWhoosh()
    {
        float len = 1.0f;
        var b = Noise(Samples(len), 21);
        LowPass(b, t => 250f + 2200f * MathF.Sin(MathF.PI * Math.Clamp(t / len, 0f, 1f)));
        LowPass(b, t => 400f + 2600f * MathF.Sin(MathF.PI * Math.Clamp(t / len, 0f, 1f)));
        HighPass(b, 150f);
        Shape(b, t => MathF.Sin(MathF.PI * Math.Clamp(t / len, 0f, 1f)) * (1f + 0.25f * MathF.Sin(2f * MathF.PI * 9f * t)));
        var gurgle = new float[b.Length];
        Tone(gurgle, 0.05f, 140f, len - 0.1f, 0.25f, 0.2f, 2.5f, SoftRatios, SoftGains, glideTo: 90f);
        Mix(b, gurgle, 1f);
        return Finish(b, loop: false);
    }

    /// <summary>A bright two-note coin chime; the mix pitches it up along a run of coins.</summary>
    private static float[] MakeCoin()
    {
        var b = new float[Samples(0.4f)];
        Tone(b, 0f, Midi(84), 0.08f, 0.5f, 0.002f, 0.25f, BellRatios, BellGains);        // C6
        Tone(b, 0.05f, Midi(91), 0.35f, 0.7f, 0.002f, 0.35f, BellRatios, BellGains);     // G6
        return Finish(b, loop: false);
    }

    /// <summary>A quick rising major arpeggio with a sparkle on top.</summary>
    private static float[] MakeUpgrade()
    {
        var b = new float[Samples(0.8f)];
        int[] notes = [72, 76, 79, 84]; // C5 E5 G5 C6
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.065f, Midi(notes[i]), 0.5f, 0.5f, 0.003f, 0.45f, BarRatios, BarGains);
        Tone(b, 0.26f, Midi(96), 0.45f, 0.2f, 0.003f, 0.4f, BellRatios, BellGains);
        return Finish(b, loop: false);
    }

    /// <summary>A soft low "bonk-bonk": two short, muted tones stepping down.</summary>
    private static float[] MakeRefused()
    {
        var b = new float[Samples(0.38f)];
        Tone(b, 0f, Midi(55), 0.14f, 0.7f, 0.004f, 0.25f, SoftRatios, SoftGains);     // G3
        Tone(b, 0.16f, Midi(52), 0.2f, 0.7f, 0.004f, 0.3f, SoftRatios, SoftGains);    // E3
        LowPass(b, 1500f);
        return Finish(b, loop: false);
    }

    /// <summary>A clear bell; the mix raises it for the second and third star.</summary>
    private static float[] MakeStar()
    {
        var b = new float[Samples(0.9f)];
        Tone(b, 0f, Midi(88), 0.9f, 0.7f, 0.002f, 0.85f, BellRatios, BellGains);      // E6
        Tone(b, 0f, Midi(100), 0.5f, 0.15f, 0.002f, 0.4f, BellRatios, BellGains);
        return Finish(b, loop: false);
    }

    /// <summary>The level-complete jingle: a climbing C major figure landing on a ringing chord.</summary>
    private static float[] MakeJingle()
    {
        var b = new float[Samples(2.1f)];
        int[] run = [72, 76, 79, 84, 79, 84];
        float[] at = [0f, 0.12f, 0.24f, 0.36f, 0.54f, 0.66f];
        for (int i = 0; i < run.Length; i++)
            Tone(b, at[i], Midi(run[i]), 0.4f, 0.5f, 0.003f, 0.4f, BarRatios, BarGains);
        foreach (int note in (int[])[76, 79, 84, 88])
            Tone(b, 0.84f, Midi(note), 1.25f, 0.32f, 0.01f, 1.3f, BellRatios, BellGains);
        Tone(b, 0.84f, Midi(48), 1.2f, 0.35f, 0.01f, 1.2f, SoftRatios, SoftGains);   // C3 under it
        return Finish(b, loop: false);
    }

    /// <summary>A soft, short button click.</summary>
    private static float[] MakeClick()
    {
        var b = new float[Samples(0.04f)];
        Tone(b, 0f, 1200f, 0.04f, 0.6f, 0.0005f, 0.02f, SoftRatios, SoftGains);
        var n = Noise(b.Length, 5);
        LowPass(n, 4000f);
        Shape(n, t => MathF.Exp(-t * 400f));
        Mix(b, n, 0.3f);
        return Finish(b, loop: false);
    }

    /// <summary>A soft step on pavement: a low-passed scuff with a little body.</summary>
    private static float[] MakeFootstep()
    {
        var b = Noise(Samples(0.12f), 9);
        LowPass(b, t => 1800f * MathF.Exp(-t * 20f) + 300f);
        HighPass(b, 80f);
        Shape(b, t => (t < 0.004f ? t / 0.004f : 1f) * MathF.Exp(-t * 45f));
        Tone(b, 0f, 95f, 0.1f, 0.5f, 0.002f, 0.08f, SoftRatios, SoftGains);
        return Finish(b, loop: false);
    }

    /// <summary>
    /// Sixteen seconds of light background music at 120 beats a minute: I-vi-IV-V in C with soft electric-
    /// piano chords, a round bass, a marimba tune and a quiet shaker. Notes are written into a circular
    /// buffer of exactly eight bars, so the tails of the last bar ring on into the first and the loop has no seam.
    /// </summary>
    private static float[] MakeMusic()
    {
        const float beat = 0.5f;
        var b = new float[Samples(beat * 32)];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]]; // C, Am, F, G
        int[] bass = [36, 33, 29, 31];
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            float t0 = bar * 4 * beat;
            foreach (var note in chords[c])
            {
                Tone(b, t0, Midi(note), 1.9f, 0.16f, 0.02f, 2.4f, SoftRatios, SoftGains, wrap: true);
                Tone(b, t0 + 2 * beat + 0.25f, Midi(note), 1.2f, 0.1f, 0.02f, 1.6f, SoftRatios, SoftGains, wrap: true);
            }
            Tone(b, t0, Midi(bass[c]), 0.9f, 0.45f, 0.01f, 1.4f, SoftRatios, SoftGains, wrap: true);
            Tone(b, t0 + 2.5f * beat, Midi(bass[c] + 7), 0.6f, 0.3f, 0.01f, 1.0f, SoftRatios, SoftGains, wrap: true);
        }
        // The tune: two four-bar phrases over the progression, answered the second time round.
        (float beatAt, int note, float len)[] tune =
        [
            (0, 76, 1), (1, 79, 0.5f), (1.5f, 81, 0.5f), (2, 79, 1.5f), (4, 76, 1), (5, 72, 1), (6, 74, 1.5f),
            (8, 72, 1), (9, 74, 0.5f), (9.5f, 76, 0.5f), (10, 77, 1.5f), (12, 74, 1), (13, 71, 1), (14, 74, 2),
            (16, 76, 1), (17, 79, 0.5f), (17.5f, 81, 0.5f), (18, 84, 1.5f), (20, 81, 1), (21, 77, 1), (22, 76, 1.5f),
            (24, 72, 1), (25, 74, 0.5f), (25.5f, 76, 0.5f), (26, 74, 1), (27, 71, 1), (28, 72, 3),
        ];
        foreach (var (at, note, len) in tune)
            Tone(b, at * beat, Midi(note), len * beat + 0.35f, 0.3f, 0.004f, 0.9f, BarRatios, BarGains, wrap: true);
        // Shaker on the off-beats: short bursts of high noise, the same burst every time.
        var shake = Noise(Samples(0.06f), 31);
        HighPass(shake, 5000f);
        Shape(shake, t => MathF.Exp(-t * 70f));
        for (int i = 0; i < 64; i++)
        {
            float g = i % 2 == 1 ? 0.05f : 0.025f;
            int o = Samples((i * 0.5f + 0.25f) * beat);
            for (int k = 0; k < shake.Length; k++) b[(o + k) % b.Length] += shake[k] * g;
        }
        return Finish(b, loop: true);
    }
}
