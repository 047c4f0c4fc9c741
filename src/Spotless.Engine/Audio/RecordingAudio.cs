namespace Spotless.Engine;

/// <summary>
/// Test fake: the real mix rules of <see cref="AudioService"/> with a device that remembers what reached it,
/// so a test sees exactly what a player would have heard.
/// </summary>
public sealed class RecordingAudio : AudioService
{
    public readonly record struct Played(string clip, float volume, float pitch);

    public sealed class Stream
    {
        public required AudioClip clip;
        public float volume, pitch;
        public bool playing;
    }

    /// <summary>Every one-shot sound that started, in order.</summary>
    public List<Played> Sounds { get; } = new();

    /// <summary>The loops the device holds now, by slot.</summary>
    public Dictionary<int, Stream> Streams { get; } = new();

    public override bool isAvailable => true;

    public int CountOf(string clip) => Sounds.Count(s => s.clip == clip);

    /// <summary>The stream playing <paramref name="clip"/>, or null.</summary>
    public Stream? StreamOf(string clip) => Streams.Values.FirstOrDefault(s => s.clip.name == clip);

    protected override void StartSound(AudioClip clip, float volume, float pitch) => Sounds.Add(new Played(clip.name, volume, pitch));

    protected override void StartStream(int slot, AudioClip clip, float volume, float pitch, bool audible)
        => Streams[slot] = new Stream { clip = clip, volume = volume, pitch = pitch, playing = audible };

    protected override void SetStream(int slot, float volume, float pitch)
    {
        var s = Streams[slot];
        s.volume = volume;
        s.pitch = pitch;
    }

    protected override void PauseStream(int slot) => Streams[slot].playing = false;
    protected override void ResumeStream(int slot) => Streams[slot].playing = true;
    protected override void StopStream(int slot) => Streams.Remove(slot);
}
