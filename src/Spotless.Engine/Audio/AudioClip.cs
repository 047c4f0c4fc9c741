namespace Spotless.Engine;

/// <summary>
/// A mono sound at <see cref="SampleRate"/>, samples in [-1, 1]. The samples are made on first use by the
/// clip's generator, so a headless world that never plays (every test) never pays for them; once made they are
/// shared read-only by every world and thread.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    public const int SampleRate = 44100;

    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, Func<float[]> generate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(generate);
        this.name = name;
        _samples = new Lazy<float[]>(generate, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public AudioClip(string name, float[] samples) : this(name, () => samples) { }

    public string name { get; }

    /// <summary>The samples, generated on first access. Do not write to them.</summary>
    public float[] samples => _samples.Value;

    public bool isGenerated => _samples.IsValueCreated;

    public float lengthSeconds => samples.Length / (float)SampleRate;

    public override string ToString() => name;
}
