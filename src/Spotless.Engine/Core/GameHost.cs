namespace Spotless.Engine;

/// <summary>
/// Drives one <see cref="GameWorld"/> frame by frame in the engine's fixed order:
/// input snapshot → UI events (hover, press, click, joysticks) → fixed steps (FixedUpdate, physics step with its notices) → Start → Update → routines →
/// tweens → LateUpdate → late tweens → render → deferred destroys → pending level load → store clock.
/// The desktop calls <see cref="Tick"/> with the real frame time; tests call it with a fixed one.
/// </summary>
[MainThreadOnly]
public sealed class GameHost : IDisposable
{
    private double _accumulator;

    public GameHost(IContentSource? content = null, StoreSet? stores = null)
    {
        World = new GameWorld(content);
        if (stores is not null) World.Stores = stores;
    }

    public GameWorld World { get; }

    /// <summary>Called at the start of a frame, before the input snapshot, with the frame time: a replay writes the recorded input here.</summary>
    public Action<GameWorld, float>? BeforeInput { get; set; }

    /// <summary>Called right after the input snapshot, with the frame time: a recorder reads the input the frame consumes here.</summary>
    public Action<GameWorld, float>? AfterInput { get; set; }

    /// <summary>Called between the late tweens and the deferred destroys; the desktop draws here.</summary>
    public Action<GameWorld>? Render { get; set; }

    /// <summary>Loads the level at <paramref name="buildIndex"/> now (Awake and OnEnable run; Start runs in the first Tick).</summary>
    public void LoadScene(int buildIndex)
    {
        World.MakeCurrent();
        World.Scenes.LoadNow(buildIndex);
    }

    public void Tick(float dt)
    {
        var w = World;
        if (w.IsDisposed) throw new ObjectDisposedException(nameof(GameHost));
        w.MakeCurrent();
        var time = w.Time;
        time.BeginFrame(dt);
        BeforeInput?.Invoke(w, dt);
        w.Input.Snapshot();
        AfterInput?.Invoke(w, dt);
        w.Ui.Process();

        RunFixedSteps(w, time);

        w.RunStarts();
        w.updateList.Run(new UpdateCall());
        w.Routines.Tick();
        w.Tweens.Tick(latePhase: false);
        w.lateUpdateList.Run(new LateUpdateCall());
        w.Tweens.Tick(latePhase: true);
        Render?.Invoke(w);
        w.ProcessDestroyQueue();
        w.Scenes.ApplyPending();
        w.Stores.Tick(time.unscaledTimeAsDouble);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Tick(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        double end = World.Time.unscaledTimeAsDouble + seconds - 1e-9;
        while (World.Time.unscaledTimeAsDouble < end) Tick(dt);
    }

    private void RunFixedSteps(GameWorld w, GameTime time)
    {
        float step = time.fixedDeltaTime;
        _accumulator += time.deltaTime;
        int steps = 0;
        // A tiny epsilon keeps a frame of exactly n steps from losing one to rounding.
        while (_accumulator >= step - 1e-7)
        {
            if (steps == time.maxFixedStepsPerFrame)
            {
                _accumulator = 0; // drop the backlog rather than spiral
                break;
            }
            _accumulator -= step;
            time.fixedTimeAsDouble += step;
            time.inFixedTimeStep = true;
            try
            {
                w.fixedUpdateList.Run(new FixedUpdateCall());
                w.Physics.Step(step);
            }
            finally { time.inFixedTimeStep = false; }
            steps++;
        }
    }

    public void Dispose() => World.Dispose();
}
