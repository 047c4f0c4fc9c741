using System.Runtime.InteropServices;
using Raylib_cs;
using Spotless.Engine;

namespace Spotless.Desktop.Audio;

/// <summary>
/// The desktop's sound on raylib's own audio. Effects are raylib sounds made from the clips' samples the
/// first time each clip plays, with a few aliases per clip so quick repeats (coins, ticks) overlap instead of
/// cutting each other off. Loops are raw streams this class feeds itself, wrapping around the clip, so a loop
/// is exactly as seamless as its samples. Without a sound device (a server, Xvfb, CI) it is silent, says so
/// in one log line, and never fails. Main thread only; nothing allocates per frame once a clip has played.
/// </summary>
internal sealed unsafe class RaylibAudio : AudioService, IDisposable
{
    private const int VoicesPerClip = 4;
    /// <summary>Frames per stream sub-buffer: about 93 ms, so a frame of up to that long never starves a loop.</summary>
    private const int StreamChunk = 4096;

    private sealed class Voices
    {
        public readonly Sound[] sounds = new Sound[VoicesPerClip];
        public int next;
    }

    private struct Stream
    {
        public AudioStream stream;
        public AudioClip? clip;
        public int cursor;
        public bool playing;
    }

    private readonly Dictionary<AudioClip, Voices> _voices = new();
    private readonly Stream[] _streams = new Stream[MaxLoops];
    private readonly float* _chunk;
    private readonly bool _ready;

    private RaylibAudio(bool ready)
    {
        _ready = ready;
        _chunk = (float*)NativeMemory.Alloc(StreamChunk, sizeof(float));
    }

    public override bool isAvailable => _ready;

    /// <summary>
    /// Opens the default device. The attempt runs on a worker thread and is given <paramref name="timeout"/>:
    /// a sound server that never answers leaves the game silent instead of hung.
    /// </summary>
    public static RaylibAudio Open(DebugLog log, TimeSpan timeout)
    {
        bool ready = false;
        var init = new Thread(() =>
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        });
        init.IsBackground = true;
        init.Name = "audio device";
        init.Start();
        if (!init.Join(timeout))
        {
            log.Warning($"Sound: the audio device did not open within {timeout.TotalSeconds:F0} s; the game runs silent.");
            return new RaylibAudio(false);
        }
        if (!ready)
        {
            log.Info("Sound: no audio device; the game runs silent.");
            return new RaylibAudio(false);
        }
        log.Info("Sound: audio device open.");
        return new RaylibAudio(true);
    }

    protected override void StartSound(AudioClip clip, float volume, float pitch)
    {
        if (!_ready) return;
        if (!_voices.TryGetValue(clip, out var v)) _voices[clip] = v = Load(clip);
        var s = v.sounds[v.next];
        v.next = (v.next + 1) % VoicesPerClip;
        if (!Raylib.IsSoundValid(s)) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    private static Voices Load(AudioClip clip)
    {
        var v = new Voices();
        var samples = clip.samples;
        fixed (float* p = samples)
        {
            // raylib copies the wave's data into the sound's own buffer.
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = AudioClip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            v.sounds[0] = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 1; i < VoicesPerClip; i++) v.sounds[i] = Raylib.LoadSoundAlias(v.sounds[0]);
        return v;
    }

    protected override void StartStream(int slot, AudioClip clip, float volume, float pitch, bool audible)
    {
        if (!_ready) return;
        ref var s = ref _streams[slot];
        if (s.stream.Buffer == IntPtr.Zero)
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            s.stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 1);
            Raylib.SetAudioStreamBufferSizeDefault(0);
        }
        s.clip = clip;
        s.cursor = 0;
        _ = clip.samples; // made now, not in the middle of a later frame's refill
        Raylib.SetAudioStreamVolume(s.stream, volume);
        Raylib.SetAudioStreamPitch(s.stream, pitch);
        Refill(ref s);
        Raylib.PlayAudioStream(s.stream);
        s.playing = true;
        if (!audible) PauseStream(slot);
    }

    protected override void SetStream(int slot, float volume, float pitch)
    {
        ref var s = ref _streams[slot];
        if (s.clip is null) return;
        Raylib.SetAudioStreamVolume(s.stream, volume);
        Raylib.SetAudioStreamPitch(s.stream, pitch);
    }

    protected override void PauseStream(int slot)
    {
        ref var s = ref _streams[slot];
        if (s.clip is null || !s.playing) return;
        Raylib.PauseAudioStream(s.stream);
        s.playing = false;
    }

    protected override void ResumeStream(int slot)
    {
        ref var s = ref _streams[slot];
        if (s.clip is null || s.playing) return;
        Raylib.ResumeAudioStream(s.stream);
        s.playing = true;
    }

    protected override void StopStream(int slot)
    {
        ref var s = ref _streams[slot];
        if (s.clip is null) return;
        Raylib.StopAudioStream(s.stream);
        s.clip = null;
        s.playing = false;
    }

    protected override void Pump()
    {
        if (!_ready) return;
        for (int i = 0; i < _streams.Length; i++)
        {
            ref var s = ref _streams[i];
            if (s.clip is not null && s.playing) Refill(ref s);
        }
    }

    // Tops up every sub-buffer the device has finished with, carrying on round the clip from where it was.
    private void Refill(ref Stream s)
    {
        var samples = s.clip!.samples;
        if (samples.Length == 0) return;
        // Two sub-buffers at most: a device that never clears the flag cannot keep the frame here.
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(s.stream); n++)
        {
            for (int i = 0; i < StreamChunk; i++)
            {
                _chunk[i] = samples[s.cursor];
                if (++s.cursor == samples.Length) s.cursor = 0;
            }
            Raylib.UpdateAudioStream(s.stream, _chunk, StreamChunk);
        }
    }

    public void Dispose()
    {
        if (_ready)
        {
            foreach (var v in _voices.Values)
            {
                for (int i = 1; i < VoicesPerClip; i++) Raylib.UnloadSoundAlias(v.sounds[i]);
                Raylib.UnloadSound(v.sounds[0]);
            }
            foreach (var s in _streams)
                if (s.stream.Buffer != IntPtr.Zero) Raylib.UnloadAudioStream(s.stream);
            Raylib.CloseAudioDevice();
        }
        _voices.Clear();
        NativeMemory.Free(_chunk);
    }
}
