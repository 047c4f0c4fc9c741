using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Audio;

/// <summary>
/// The game's mix: which sound plays when, and how loud. Lives on the start-up object, so the music runs on
/// across level loads. The vacuum hum runs while the machine is out, its pitch and loudness following how
/// much dirt the nozzle takes in (a smoothed rate); collect ticks are spaced so a big bite is a soft
/// patter rather than a buzz; coins of one sale climb a pentatonic run. Game code calls the static
/// operations, which do nothing in a scene without this manager. Allocation-free per frame.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public float musicVolume = 0.5f;
    public float humVolume = 0.55f;
    public float tickVolume = 0.32f;
    public float coinVolume = 0.5f;
    public float footstepVolume = 0.3f;
    public float clickVolume = 0.45f;
    public float cueVolume = 0.7f;
    /// <summary>Intake, in dirt units a second, at which the hum reaches about two thirds of its range.</summary>
    public float intakeScale = 40f;
    /// <summary>Least time between two collect ticks.</summary>
    public float tickSpacing = 0.08f;

    // Pentatonic steps (semitones) of a coin run, up to an octave; a longer run stays on its top note.
    // Spans over constant data: nothing is made at the first coin or star in play.
    private static ReadOnlySpan<float> CoinSteps => [0, 2, 4, 7, 9, 12];
    private static ReadOnlySpan<float> StarPitches => [1f, 1.2599f, 1.4983f];
    private const float PatchPitch = 2f;
    private const float CoinRunGap = 0.5f;

    [NotCopied] private LoopHandle _hum, _music;
    [NotCopied] private bool _machineOut;
    [NotCopied] private float _intake, _rate, _humLevel;
    [NotCopied] private double _lastTick = double.NegativeInfinity, _lastCoin = double.NegativeInfinity;
    [NotCopied] private int _coinRun;
    [NotCopied] private Action<Button>? _onClick;
    [NotCopied] private SeededRandom? _jitter;

    // A second start-up object (every level carries one) destroys itself as it wakes: it must not start music.
    private bool IsTheOne => ReferenceEquals(Instance, this);

    protected override void OnEnable()
    {
        if (!IsTheOne) return;
        _jitter ??= new SeededRandom(7);
        var audio = Services.Audio;
        if (!_music.IsValid || !audio.IsLooping(_music)) _music = audio.PlayMusic(SoundBank.Music, musicVolume);
        GameWorld.Current!.Ui.buttonClicked += _onClick = OnButton;
    }

    protected override void OnDisable()
    {
        if (_onClick is null) return; // never started
        var audio = Services.Audio;
        audio.StopLoop(_music);
        audio.StopLoop(_hum);
        _music = _hum = default;
        GameWorld.Current!.Ui.buttonClicked -= _onClick;
        _onClick = null;
    }

    protected override void Update()
    {
        if (_onClick is null) return;
        float dt = Time.unscaledDeltaTime;
        var audio = Services.Audio;
        // The intake of this frame becomes a rate that rises quickly and falls off over about half a second.
        float instant = dt > 0f ? _intake / dt : 0f;
        _intake = 0f;
        _rate += (instant - _rate) * (instant > _rate ? MathF.Min(1f, dt * 12f) : MathF.Min(1f, dt * 2.5f));
        float level = 1f - MathF.Exp(-_rate / MathF.Max(intakeScale, 1e-3f));
        _humLevel += (level - _humLevel) * MathF.Min(1f, dt * 8f);

        bool running = _machineOut && Time.timeScale > 0f;
        if (running && !_hum.IsValid) _hum = audio.StartLoop(SoundBank.VacuumHum, 0f, 1f);
        if (!_hum.IsValid) return;
        if (!running && _humLevel < 0.01f) { audio.StopLoop(_hum); _hum = default; return; }
        float volume = running ? humVolume * (0.3f + 0.7f * _humLevel) : 0f;
        audio.SetLoop(_hum, volume, 0.9f + 0.3f * _humLevel);
    }

    private void OnButton(Button b) => Services.Audio.Play(SoundBank.ButtonClick, clickVolume, Jitter(0.04f));

    private float Jitter(float amount) => 1f + (_jitter!.NextFloat() * 2f - 1f) * amount;

    // ---- What the game calls ----

    /// <summary>The machine unfolded (true) or folded away (false).</summary>
    public static void MachineOut(bool active)
    {
        var s = Instance;
        if (s.Alive()) s._machineOut = active;
    }

    /// <summary>The nozzle took <paramref name="units"/> of dirt.</summary>
    public static void DirtTaken(int units)
    {
        var s = Instance;
        if (!s.Alive() || units <= 0) return;
        s._intake += units;
        double now = Time.unscaledTime;
        if (now - s._lastTick < s.tickSpacing) return;
        s._lastTick = now;
        Services.Audio.Play(SoundBank.CollectTick, s.tickVolume * (0.8f + 0.2f * s._jitter!.NextFloat()), s.Jitter(0.08f));
    }

    public static void TankerFull() => Cue(SoundBank.TankerFull, 1f);

    /// <summary>The tanker starts draining at the selling point; the coins of this sale start a new run.</summary>
    public static void SaleStarted()
    {
        var s = Instance;
        if (!s.Alive()) return;
        s._coinRun = 0;
        Services.Audio.Play(SoundBank.SaleWhoosh, s.cueVolume);
    }

    /// <summary>A coin reached the money counter.</summary>
    public static void CoinArrived()
    {
        var s = Instance;
        if (!s.Alive()) return;
        double now = Time.unscaledTime;
        if (now - s._lastCoin > CoinRunGap) s._coinRun = 0;
        s._lastCoin = now;
        float step = CoinSteps[Math.Min(s._coinRun, CoinSteps.Length - 1)];
        s._coinRun++;
        Services.Audio.Play(SoundBank.Coin, s.coinVolume, MathF.Pow(2f, step / 12f));
    }

    public static void UpgradeBought() => Cue(SoundBank.UpgradeBought, 1f);
    public static void PurchaseRefused() => Cue(SoundBank.PurchaseRefused, 1f);

    /// <summary>Star <paramref name="index"/> (1 to 3) of the progress bar lit; each rings higher.</summary>
    public static void StarLit(int index) => Cue(SoundBank.Star, StarPitches[Math.Clamp(index, 1, 3) - 1]);

    /// <summary>A dirt patch has just been cleaned: the star's chime, small and high, a ding.</summary>
    public static void PatchCleaned() => Cue(SoundBank.Star, PatchPitch);

    public static void LevelCompleted() => Cue(SoundBank.LevelComplete, 1f);

    /// <summary>A piece of litter jumped onto the carry stack: the collect tick, a fifth up.</summary>
    public static void ItemPicked() => Cue(SoundBank.CollectTick, 1.5f);

    /// <summary>A carried item reached a pay-to-open point: a soft coin, low.</summary>
    public static void ItemPaid() => Cue(SoundBank.Coin, 0.75f);

    /// <summary>A pay-to-open point is paid and opens.</summary>
    public static void PointOpened() => Cue(SoundBank.UpgradeBought, 1f);

    /// <summary>A foot landed; <paramref name="pace"/> (0 to 1) is how fast the walk is.</summary>
    public static void Footstep(float pace)
    {
        var s = Instance;
        if (!s.Alive()) return;
        Services.Audio.Play(SoundBank.Footstep, s.footstepVolume * (0.6f + 0.4f * Math.Clamp(pace, 0f, 1f)), s.Jitter(0.1f));
    }

    private static void Cue(AudioClip clip, float pitch)
    {
        var s = Instance;
        if (s.Alive()) Services.Audio.Play(clip, s.cueVolume, pitch);
    }
}
