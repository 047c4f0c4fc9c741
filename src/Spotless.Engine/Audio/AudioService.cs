namespace Spotless.Engine;

/// <summary>Which volume setting a loop follows.</summary>
public enum AudioBus { Effects, Music }

/// <summary>
/// Names a running loop. Carries a generation, so a handle kept after <see cref="AudioService.StopLoop"/>
/// is inert and can never change a loop started later in the same slot. The default handle names nothing.
/// </summary>
public readonly struct LoopHandle : IEquatable<LoopHandle>
{
    internal readonly int slot, generation;
    internal LoopHandle(int slot, int generation) { this.slot = slot; this.generation = generation; }
    public bool IsValid => generation != 0;
    public bool Equals(LoopHandle other) => slot == other.slot && generation == other.generation;
    public override bool Equals(object? obj) => obj is LoopHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(slot, generation);
    public static bool operator ==(LoopHandle a, LoopHandle b) => a.Equals(b);
    public static bool operator !=(LoopHandle a, LoopHandle b) => !a.Equals(b);
}

/// <summary>
/// The world's sound: one-shot effects, looping streams (a machine hum, the music) and the mix (mute, music
/// and effects volume). This class holds every rule of the mix, so the desktop's device and the tests' fake
/// behave alike: while muted no sound starts and every loop is paused (and resumes where it was); a bus at
/// volume 0 is paused the same way. Subclasses only move sound to a device. Main thread only; nothing here
/// allocates after construction.
/// </summary>
public abstract class AudioService
{
    /// <summary>Loops that can run at once; a further <see cref="StartLoop"/> is refused.</summary>
    public const int MaxLoops = 8;

    private struct Loop
    {
        public AudioClip? clip;
        public int generation;
        public float volume, pitch;
        public AudioBus bus;
        public bool audible; // as the device was last told
    }

    private readonly Loop[] _loops = new Loop[MaxLoops];
    private bool _muted;
    private float _musicVolume = 1f, _effectsVolume = 1f;

    /// <summary>True when sound reaches a device (false for the silent service and a machine without one).</summary>
    public abstract bool isAvailable { get; }

    /// <summary>No sound starts and every loop is paused while set.</summary>
    public bool muted
    {
        get => _muted;
        set { if (_muted == value) return; _muted = value; RefreshLoops(); }
    }

    /// <summary>0 to 1; multiplies every loop on the music bus.</summary>
    public float musicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Clamp01(value); RefreshLoops(); }
    }

    /// <summary>0 to 1; multiplies every effect and every loop on the effects bus.</summary>
    public float effectsVolume
    {
        get => _effectsVolume;
        set { _effectsVolume = Clamp01(value); RefreshLoops(); }
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (0 to 1, times the effects volume) and <paramref name="pitch"/> (1 = as made).</summary>
    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float v = Clamp01(volume) * _effectsVolume;
        if (_muted || v <= 0f) return;
        StartSound(clip, v, ClampPitch(pitch));
    }

    /// <summary>Starts <paramref name="clip"/> looping; an invalid handle when all <see cref="MaxLoops"/> slots are taken.</summary>
    public LoopHandle StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f, AudioBus bus = AudioBus.Effects)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < _loops.Length; i++)
        {
            ref var l = ref _loops[i];
            if (l.clip is not null) continue;
            l.clip = clip;
            l.generation = l.generation == int.MaxValue ? 1 : l.generation + 1;
            l.volume = Clamp01(volume);
            l.pitch = ClampPitch(pitch);
            l.bus = bus;
            l.audible = Audible(l);
            StartStream(i, clip, Gain(l), l.pitch, l.audible);
            return new LoopHandle(i, l.generation);
        }
        return default;
    }

    /// <summary>Starts <paramref name="clip"/> looping on the music bus.</summary>
    public LoopHandle PlayMusic(AudioClip clip, float volume = 1f) => StartLoop(clip, volume, 1f, AudioBus.Music);

    /// <summary>Changes a running loop's volume and pitch; false (and nothing changes) for a stale handle.</summary>
    public bool SetLoop(LoopHandle handle, float volume, float pitch)
    {
        if (!Owns(handle)) return false;
        ref var l = ref _loops[handle.slot];
        l.volume = Clamp01(volume);
        l.pitch = ClampPitch(pitch);
        Refresh(handle.slot);
        return true;
    }

    public void StopLoop(LoopHandle handle)
    {
        if (!Owns(handle)) return;
        ref var l = ref _loops[handle.slot];
        l.clip = null;
        l.audible = false;
        StopStream(handle.slot);
    }

    public bool IsLooping(LoopHandle handle) => Owns(handle);

    /// <summary>Stops every loop (a level's sounds ending with it).</summary>
    public void StopAllLoops()
    {
        for (int i = 0; i < _loops.Length; i++)
            if (_loops[i].clip is not null) StopLoop(new LoopHandle(i, _loops[i].generation));
    }

    /// <summary>Once a frame: lets the device refill its streams.</summary>
    public void Update() => Pump();

    private bool Owns(LoopHandle h)
        => h.IsValid && (uint)h.slot < (uint)_loops.Length && _loops[h.slot].clip is not null && _loops[h.slot].generation == h.generation;

    private bool Audible(in Loop l) => !_muted && Gain(l) > 0f;

    private float Gain(in Loop l) => l.volume * (l.bus == AudioBus.Music ? _musicVolume : _effectsVolume);

    private void RefreshLoops()
    {
        for (int i = 0; i < _loops.Length; i++)
            if (_loops[i].clip is not null) Refresh(i);
    }

    private void Refresh(int slot)
    {
        ref var l = ref _loops[slot];
        bool audible = Audible(l);
        if (audible) SetStream(slot, Gain(l), l.pitch);
        if (audible != l.audible)
        {
            l.audible = audible;
            if (audible) ResumeStream(slot);
            else PauseStream(slot);
        }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    private static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, 0.25f, 4f);

    // ---- The device side ----

    /// <summary>Starts one playing of <paramref name="clip"/>; overlapping plays of one clip must all be heard.</summary>
    protected abstract void StartSound(AudioClip clip, float volume, float pitch);
    /// <summary>Starts a looping stream in <paramref name="slot"/>, paused when not <paramref name="audible"/>.</summary>
    protected abstract void StartStream(int slot, AudioClip clip, float volume, float pitch, bool audible);
    protected abstract void SetStream(int slot, float volume, float pitch);
    /// <summary>Holds the stream where it is; <see cref="ResumeStream"/> carries on from there.</summary>
    protected abstract void PauseStream(int slot);
    protected abstract void ResumeStream(int slot);
    protected abstract void StopStream(int slot);
    protected virtual void Pump() { }
}

/// <summary>The default: keeps the mix rules and hands nothing to a device (headless runs, no sound card).</summary>
public class SilentAudio : AudioService
{
    public override bool isAvailable => false;
    protected override void StartSound(AudioClip clip, float volume, float pitch) { }
    protected override void StartStream(int slot, AudioClip clip, float volume, float pitch, bool audible) { }
    protected override void SetStream(int slot, float volume, float pitch) { }
    protected override void PauseStream(int slot) { }
    protected override void ResumeStream(int slot) { }
    protected override void StopStream(int slot) { }
}
