namespace Spotless.Engine;

/// <summary>
/// The world's clocks. Clocks are kept in double so long sessions do not lose precision; frame steps
/// are single-precision as game code uses them. Inside a physics step <see cref="deltaTime"/> and
/// <see cref="time"/> read the fixed step and the fixed clock.
/// </summary>
public sealed class GameTime
{
    private float _frameDelta;
    private float _timeScale = 1f;

    /// <summary>Physics step length in seconds.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame step the clocks accept; a longer stall (a debugger, a drag of the window) is cut to this.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 4;

    public float timeScale
    {
        get => _timeScale;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); _timeScale = value; }
    }

    public bool inFixedTimeStep { get; internal set; }
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : _frameDelta;
    public float unscaledDeltaTime { get; private set; }
    public double timeAsDouble => inFixedTimeStep ? fixedTimeAsDouble : frameTimeAsDouble;
    public float time => (float)timeAsDouble;
    public double frameTimeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public double fixedTimeAsDouble { get; internal set; }
    public float fixedTime => (float)fixedTimeAsDouble;
    public int frameCount { get; private set; }

    internal void BeginFrame(float rawDelta)
    {
        float dt = Math.Clamp(rawDelta, 0f, maximumDeltaTime);
        unscaledDeltaTime = dt;
        _frameDelta = dt * _timeScale;
        frameTimeAsDouble += _frameDelta;
        unscaledTimeAsDouble += dt;
        frameCount++;
    }
}
