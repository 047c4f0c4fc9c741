namespace Spotless.Engine;

/// <summary>
/// All state of one running game: its objects, hook lists, clock, routines, tweens, physics, stores,
/// services and scenes. Static facades (<see cref="Objects"/>, <see cref="Time"/>, <see cref="Scenes"/>, …)
/// read the world that is current on the calling thread, so tests can run several worlds side by side.
/// Main thread only.
/// </summary>
[MainThreadOnly]
public sealed partial class GameWorld : IDisposable
{
    [ThreadStatic] private static GameWorld? _current;

    private SceneObject?[] _objects = new SceneObject?[256];
    private int _objectCount;
    private int _objectHoles;
    private long _sequence;

    internal readonly HookList fixedUpdateList = new(0);
    internal readonly HookList updateList = new(1);
    internal readonly HookList lateUpdateList = new(2);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new(64); // a frame's destroys (coins paid, litter picked) grow nothing
    private readonly List<Component> _scratch = new();

    // Values of the PerWorld<T> statics, by slot; slots are handed out once per process.
    private static int _perWorldSlots;
    private object?[] _perWorld = new object?[8];

    internal static int NewPerWorldSlot() => Interlocked.Increment(ref _perWorldSlots) - 1;

    internal ref object? PerWorldSlot(int slot)
    {
        if (slot >= _perWorld.Length) Array.Resize(ref _perWorld, Math.Max(slot + 1, _perWorld.Length * 2));
        return ref _perWorld[slot];
    }

    public GameWorld(IContentSource? content = null)
    {
        _content = content ?? new CodeContent();
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneDirector(this);
        Log = new DebugLog();
        Services = new ServiceRegistry(Log);
        Stores = new StoreSet(new MemoryKeyValueStore(), new MemorySaveFileStore());
        Resources = new ResourceCache(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenService(this);
        Ui = new UiSystem(this);
        Rendering = new RenderScene();
        _content.Configure(this);
        MakeCurrent();
    }

    /// <summary>The world the calling thread is running, or null.</summary>
    public static GameWorld? Current => _current;

    internal static GameWorld Require()
    {
        var w = _current ?? throw new InvalidOperationException("No game world is current on this thread; create a GameHost first.");
        w.AssertOwnerThread();
        return w;
    }

    /// <summary>Makes this the calling thread's world; that thread is its main thread from now on.</summary>
    public void MakeCurrent()
    {
        _current = this;
        _ownerThread = Environment.CurrentManagedThreadId;
    }

    private int _ownerThread;

    /// <summary>
    /// Debug builds: fails when called from a thread other than the one that last made this world current. The
    /// world's entry points (the frame, spawning, destroying, routines, tweens, every facade) call it, so a stray
    /// worker thread is caught where it first touches the world rather than as a corrupted list later.
    /// </summary>
    [System.Diagnostics.Conditional("DEBUG")]
    public void AssertOwnerThread()
    {
        int calling = Environment.CurrentManagedThreadId;
        if (calling != _ownerThread)
            throw new InvalidOperationException($"The game world is main-thread only: it runs on thread {_ownerThread}, and thread {calling} called into it.");
    }

    /// <summary>Where levels and templates come from; assigning it applies the content's project settings.</summary>
    public IContentSource Content
    {
        get => _content;
        set { _content = value ?? throw new ArgumentNullException(nameof(value)); _content.Configure(this); }
    }
    private IContentSource _content;
    public GameTime Time { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public SceneDirector Scenes { get; }
    public ServiceRegistry Services { get; }
    public DebugLog Log { get; }
    public StoreSet Stores { get; set; }
    public ResourceCache Resources { get; }
    public PhysicsWorld Physics { get; }
    public TweenService Tweens { get; }
    public UiSystem Ui { get; }
    /// <summary>Active cameras, lights, renderers and effects, for the desktop renderer.</summary>
    public RenderScene Rendering { get; }

    /// <summary>Frames per second the desktop loop aims for; -1 means the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Set by <see cref="Application.Quit"/>; the desktop closes its window once it sees it.</summary>
    public bool QuitRequested { get; internal set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Number of live objects (for diagnostics and tests).</summary>
    public int ObjectCount => _objectCount - _objectHoles;

    /// <summary>Destroys every object (hooks run) and flushes the stores.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        var prev = _current;
        MakeCurrent();
        try
        {
            for (int i = 0; i < _objectCount; i++)
            {
                var o = _objects[i];
                if (o is not null && o.IsAlive && o.transform.parent is null) DestroyNow(o);
            }
            Stores.Flush();
            Physics.Dispose();
        }
        finally
        {
            IsDisposed = true;
            _current = ReferenceEquals(prev, this) ? null : prev;
        }
    }
}
