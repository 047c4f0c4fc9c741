using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Spotless.Desktop.Rendering;
using Spotless.Desktop.Ui;
using Spotless.Engine;
using Spotless.Game.Replays;

namespace Spotless.Desktop;

/// <summary>
/// The window and the main loop: one <see cref="GameHost.Tick"/> per frame, the host's render callback
/// drawing the 3D scene, the UI and the overlay. Quitting, losing focus and minimising flush the stores.
/// </summary>
internal sealed partial class DesktopApp : IDisposable
{
    private const float FixedFrame = 1f / 60f;

    private readonly LaunchOptions _options;
    private readonly string _dataDir;
    private readonly FileLog _log;
    private readonly GameHost _host;
    private readonly GameContent _content;
    private SceneRenderer? _renderer;
    private readonly DesktopSceneCapture _captures = new();
    private UiPainter? _ui;
    private readonly InputMapper _input = new();
    private readonly SettingsApplier _settings = new();
    private Audio.RaylibAudio? _audio;
    private readonly DebugOverlay _overlay = new();
    private readonly SaveNotice _saveNotice = new();
    private readonly ReloadErrorPanel _reloadPanel = new();
    private readonly Spotless.Game.Authoring.LevelReloader? _reloader;
    private readonly Stopwatch _frameClock = new();
    private double _frameMs;
    private int _frame;
    private bool _screenshotThisFrame;
    private string? _numberedShot;
    private bool _wasFocused = true, _wasMinimized;
    private int _appliedFps = int.MinValue;
    private BenchRecorder? _bench;
    private double _renderMs;
    private readonly InputRecorder? _recorder;
    private readonly Replayer? _replay;

    public static int Run(LaunchOptions options)
    {
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"spotless: cannot use the data folder '{options.DataDir}': {e.Message}");
            Console.Error.WriteLine("spotless: see --help for the options.");
            return 2;
        }
        // Taken before the log is opened, so a second copy of the game overwrites neither the log nor the saves.
        switch (DataFolderLock.TryAcquire(dataDir, out var folderLock, out var problem))
        {
            case DataFolderLock.Outcome.HeldByAnother:
                Console.Error.WriteLine($"spotless: {problem}. Close it first, or give this one its own folder with --data-dir.");
                return 1;
            case DataFolderLock.Outcome.NotWritable:
                Console.Error.WriteLine($"spotless: {problem}.");
                Console.Error.WriteLine("spotless: see --help for the options.");
                return 2;
        }
        using var held = folderLock;
        using var log = new FileLog(Path.Combine(dataDir, FileLog.FileName));
        // raylib's window layer dies on a signal without a display or a usable OpenGL: ask first, say it plainly.
        if (DisplayProbe.FindProblem() is { } noWindow)
        {
            log.Write(LogLevel.Error, noWindow, echo: false);
            Console.Error.WriteLine($"spotless: {noWindow}");
            return 3;
        }
        // An exception on another thread (the audio device's) ends the process without reaching the catch below.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception ex) return;
            try { log.Write(LogLevel.Error, "Unhandled exception on another thread: " + ex, echo: false); }
            catch (ObjectDisposedException) { } // the game had already closed its log
            CrashReport.Write(dataDir, ex, log.Recent);
        };
        try
        {
            using var app = new DesktopApp(options, dataDir, log);
            return app.Loop();
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine($"spotless: cannot replay: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, "Unhandled exception: " + e, echo: false);
            string? report = CrashReport.Write(dataDir, e, log.Recent);
            Console.Error.WriteLine($"spotless: the game stopped because of an error: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine($"spotless: the full stack trace is in {report ?? log.LogPath}");
            return 1;
        }
    }

    private DesktopApp(LaunchOptions options, string dataDir, FileLog log)
    {
        _options = options;
        _dataDir = dataDir;
        _log = log;
        _content = GameContent.Choose(options, text => log.Write(LogLevel.Info, text));
        if (options.ReplayPath is not null)
        {
            // A replay runs on copies of the recorded stores: the player's own saves are never read or written.
            var library = _content.Library ?? throw new RecordingException("a replay needs the content folder's build list");
            _replay = Replayer.Create(Recording.Load(options.ReplayPath), library, out var refusal)
                ?? throw new RecordingException($"{options.ReplayPath}: {refusal}");
            _host = _replay.Host;
            _host.World.Log.AddSink(log.Write);
        }
        else
        {
            _host = new GameHost(_content.Source);
            _host.World.Log.AddSink(log.Write);
            _host.World.Stores = StoreSet.OpenFiles(dataDir, _host.World.Log, Spotless.Game.Flow.SavedProgress.Rules);
            // A replay's snapshots carry the actions already; live play maps keys by the player's bindings.
            _host.World.Input.bindings = KeyBindings.Load(_host.World.Stores.Prefs, _host.World.Log);
            // Always on for levels, so F9 can save the last minute; --record and the autopilot keep the whole run.
            // A recording replays the build list, so a single scene opened with --scene is not recorded.
            if (_content.Library is { } lib && ReferenceEquals(_content.Source, lib)) _recorder = new InputRecorder(_host, lib.Root);
            else if (options.RecordPath is not null) log.Write(LogLevel.Warning, "--record: only the build list's levels can be recorded; this run is not.");
            if (options.Watch && _content.Library is not null) _reloader = new Spotless.Game.Authoring.LevelReloader(_host, _content.Library) { CheckAfterReload = true };
            else if (options.Watch) log.Write(LogLevel.Warning, "--watch: this scene is not from the content folder; nothing is watched.");
        }
        var world = _host.World;
        if (world.Services.Get<IHaptics>() is DesktopHaptics haptics) haptics.Rumble = _input.Rumble;
        _content.Library?.Configure(world);
        world.Services.Set<ISceneCapture>(_captures);
        world.Services.Get<PlayerSettings>().fullscreen = options.Fullscreen;
        world.Services.Set(new LaunchSettings { autopilot = options.Autopilot, fixedStep = options.FixedStep, level = options.Level });
        _host.Render = RenderFrame;
    }

    private int Loop()
    {
        OpenWindow();
        _renderer = new SceneRenderer();
        var world = _host.World;
        // After the window (raylib's log level is set there), before the first level, so its sound mix finds it.
        _audio = Audio.RaylibAudio.Open(world.Log, TimeSpan.FromSeconds(3));
        world.Services.Set<AudioService>(_audio);
        if (_content.Root is not null) _ui = new UiPainter(_content.Root);
        else world.Log.Warning("No content folder found: the UI is not drawn.");
        _captures.Published = (sprite, texture) => _ui?.ShowTexture(sprite, texture);
        // Meshes, glyph sheets and the drivers' shader variants are made with the level, so its first frame only draws.
        world.Scenes.Loaded += _ => LevelWarmup.Run(world, _renderer, _ui);
        // A street back from under the sandbox was built long ago; readied again, the sandbox's meshes go.
        world.Scenes.Resumed += _ => LevelWarmup.Run(world, _renderer, _ui);
        world.Input.screenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        int scenes = world.Content.SceneCount;
        if (scenes == 0) throw new InvalidOperationException("The content has no scenes to open.");
        if (_replay is not null)
        {
            _replay.Checked += r => { Console.WriteLine($"spotless --replay: {r}"); world.Log.Info($"Replay: {r}"); };
            _replay.Start();
            world.Log.Info($"Replaying {_options.ReplayPath}: {_replay.FrameCount} frames from scene '{world.Scenes.ActiveScene.name}'.");
            if (_replay.FocusFrame > 0)
            {
                // An F9 file: run the session up to its last minute without drawing it.
                world.Log.Info($"Catching up {_replay.FocusFrame} frames to the part the recording was saved for.");
                _host.Render = null;
                while (_replay.Frame < _replay.FocusFrame && _replay.Step()) { }
                _host.Render = RenderFrame;
            }
        }
        else
        {
            // The solver's code is compiled now, while the window opens, not in the first level's first frame.
            PhysicsWarmup.Run();
            // Likewise the game code of a level's opening frames, played once headless in a world of its own.
            GameWarmup.Run(_content.Source, (_options.Level ?? 0) % scenes, w =>
            {
                _content.Library?.Configure(w);
                w.Input.screenSize = world.Input.screenSize;
                w.Services.Set(new LaunchSettings { fixedStep = true, level = _options.Level });
            }, world.Stores);
            _host.LoadScene((_options.Level ?? 0) % scenes);
            world.Log.Info($"Started: scene '{world.Content.GetSceneName((_options.Level ?? 0) % scenes)}', data folder {_dataDir}.");
        }
        if (_options.Autopilot) Spotless.Game.Autopilot.Autopilot.Attach();
        try { return RunFrames(world); }
        finally { SaveRecording(world); }
    }

    private int RunFrames(GameWorld world)
    {
        int frames = _options.Frames;
        if (_options.Bench)
        {
            if (frames == 0) frames = 420;
            _bench = new BenchRecorder(frames);
        }
        _frameClock.Start();
        while (true)
        {
            if (Raylib.WindowShouldClose() && !KeepOpenForUnsavedProgress(world)) break;
            if (_saveNotice.Quitting && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) break;
            HandleFocus(world);
            ApplyFrameRateCap(world);
            _screenshotThisFrame = _options.ScreenshotPath is not null && frames > 0 && _frame == frames - 1;
            _numberedShot = _options.ScreenshotPath is not null && Array.IndexOf(_options.ShotFrames, _frame) >= 0
                ? Path.ChangeExtension(Path.GetFullPath(_options.ScreenshotPath), null) + $"-{_frame}.png" : null;
            if (_replay is not null)
            {
                // The recording holds the screen size, the input and the frame time of every frame.
                if (!_replay.Step()) break;
            }
            else
            {
                _reloader?.Poll();
                world.Input.screenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                _input.Poll(world);
                _host.Tick(_options.FixedStep ? FixedFrame : Raylib.GetFrameTime());
            }
            _audio?.Update();
            HandleWindowKeys(world);
            _settings.Apply(world.Services.Get<PlayerSettings>(), _renderer!);
            if (world.QuitRequested && !KeepOpenForUnsavedProgress(world)) break;
            _saveNotice.Update(world.Stores.SaveProblem, world.Time.unscaledTimeAsDouble);
            _frame++;
            _frameMs = _frameClock.Elapsed.TotalMilliseconds;
            _frameClock.Restart();
            _bench?.Record(_frameMs, _renderMs, _renderer!.Stats);
            if (frames > 0 && _frame >= frames) break;
        }
        if (_options.ScreenshotPath is not null && !(frames > 0 && _frame >= frames) && _replay is null)
        {
            // Closed before a frame count was reached: draw one more frame so there is a last frame to save.
            _screenshotThisFrame = true;
            _host.Tick(_options.FixedStep ? FixedFrame : Raylib.GetFrameTime());
        }
        world.Log.Info($"Quit after {_frame} frames.");
        _bench?.Report(Console.Out);
        world.Stores.Flush();
        if (world.Stores.HasUnsavedChanges)
            world.Log.Error($"Quit with unsaved progress: {SaveWarning.Prefix}{world.Stores.SaveProblem}");
        return _replay is null ? 0 : ReplayVerdict();
    }

    /// <summary>Prints what the replay found; 0 when every checkpoint it reached matched and it played to the end.</summary>
    private int ReplayVerdict()
    {
        var r = _replay!;
        bool same = r.Results.TrueForAll(x => x.Same);
        string played = r.Finished ? $"all {r.FrameCount} frames" : $"{r.Frame} of {r.FrameCount} frames (the window was closed)";
        Console.WriteLine(same
            ? $"spotless --replay: played {played}; {r.Results.Count} checkpoint(s), every one the same as recorded"
            : $"spotless --replay: played {played}; the run went another way (see the DIFFERENT lines above)");
        return same ? 0 : 1;
    }

    /// <summary>At quit (or after a crash): --record writes the whole run there, the autopilot into the data folder.</summary>
    private void SaveRecording(GameWorld world)
    {
        if (_recorder is null || _recorder.FrameCount == 0) return;
        string? path = _options.RecordPath is { } p ? Path.GetFullPath(p)
            : _options.Autopilot ? Path.Combine(_dataDir, "recordings", $"autopilot-{DateTime.Now:yyyyMMdd-HHmmss}.rec")
            : null;
        if (path is null) return;
        try
        {
            _recorder.Whole().Save(path);
            world.Log.Info($"Recorded {_recorder.FrameCount} frames of input to {path}; replay with --replay {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Could not save the recording to {path}: {e.Message}");
        }
    }

    /// <summary>F9: the input into the data folder, for a bug report: the session so far, marked to show its last minute.</summary>
    private void SaveRecentInput(GameWorld world)
    {
        if (_recorder is null || _recorder.FrameCount == 0) return;
        string path = Path.Combine(_dataDir, "recordings", $"spotless-{DateTime.Now:yyyyMMdd-HHmmss}.rec");
        try
        {
            var rec = _recorder.Recent(60);
            rec.Save(path);
            world.Log.Info($"Saved the input of this session ({rec.Duration:0} s; a replay shows the last minute) to {path}; replay with --replay {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Could not save the input to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Asked to close: write what is unsaved now. When that fails, the window stays open with the quit panel
    /// (the stores keep retrying, and a save that gets through lets the game close); Enter quits anyway. Runs
    /// with a frame count (tests, CI) never wait for a key.
    /// </summary>
    private bool KeepOpenForUnsavedProgress(GameWorld world)
    {
        if (!_saveNotice.Quitting) world.Stores.Flush();
        if (!world.Stores.HasUnsavedChanges || _options.Frames > 0) return false;
        if (!_saveNotice.Quitting)
        {
            _saveNotice.BeginQuit(world.Stores.SaveProblem, world.Time.unscaledTimeAsDouble);
            world.Log.Warning($"Quit held: {SaveWarning.Prefix}{world.Stores.SaveProblem}");
        }
        return true;
    }

    private void OpenWindow()
    {
        // High-DPI: the framebuffer has the display's full resolution; the camera, the UI layout and the pointer
        // all work in render pixels, and the canvases scale from their reference size, so the UI grows with it.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (UseMsaa()) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // raylib warns about every oversized glyph; real faults still show
        Raylib.InitWindow(_options.Width, _options.Height, "Spotless");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3).");
        SetWindowIcon();
        var dpi = Raylib.GetWindowScaleDPI();
        _host.World.Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, drawn at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels (display scale {dpi.X:0.##}).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private static unsafe void SetWindowIcon()
    {
        const int Size = 64;
        var pixels = AppIcon.Pixels(Size);
        // The window system copies the pixels, so they need to live only for the call.
        fixed (byte* p = pixels)
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>MSAA costs a quarter to a third of the frame on a software rasteriser, so auto keeps it for GPUs.</summary>
    private bool UseMsaa() => _options.Msaa switch
    {
        MsaaMode.On => true,
        MsaaMode.Off => false,
        _ => !_options.Bench && HasGpu(),
    };

    private static bool HasGpu()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        if (!OperatingSystem.IsLinux()) return true;
        return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
    }

    private void ApplyFrameRateCap(GameWorld world)
    {
        int fps = _options.FixedStep || _options.Bench ? 0
            : world.TargetFrameRate > 0 ? world.TargetFrameRate
            : MonitorRate();
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    /// <summary>The display's refresh rate, 60 when it reports none (Xvfb, some drivers).</summary>
    private static int MonitorRate()
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz >= 30 ? hz : 60;
    }

    private void HandleWindowKeys(GameWorld world)
    {
        if (world.Input.GetActionDown(InputAction.Fullscreen))
        {
            var settings = world.Services.Get<PlayerSettings>();
            settings.fullscreen = !settings.fullscreen; // applied with the other settings, so the panel shows it
        }
        if (world.Input.GetActionDown(InputAction.Statistics)) _overlay.Visible = !_overlay.Visible;
        // Read from the window, not the snapshot: a replay's own F9 presses must not save a new file.
        if (_replay is null && Raylib.IsKeyPressed(KeyboardKey.F9)) SaveRecentInput(world);
    }

    private void HandleFocus(GameWorld world)
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimized = Raylib.IsWindowMinimized();
        if ((_wasFocused && !focused) || (!_wasMinimized && minimized)) world.Stores.Flush();
        _wasFocused = focused;
        _wasMinimized = minimized;
    }

    /// <summary>Called by the host between the late tweens and the deferred destroys.</summary>
    private void RenderFrame(GameWorld world)
    {
        Raylib.BeginDrawing();
        _captures.Process(world, _renderer!);
        long t0 = Stopwatch.GetTimestamp();
        // A kept frosted backdrop over the whole window (the pause) hides the scene: it is not drawn then.
        if (_ui?.HidesScene(world) == true) _renderer!.SkipFrame();
        else _renderer!.Draw(world);
        _renderMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _ui?.Draw(world);
        _overlay.Draw(_renderer.Stats, _frameMs, Raylib.GetFPS());
        _saveNotice.Draw();
        if (_reloader is not null) _reloadPanel.Draw(_reloader, world.Time.unscaledTimeAsDouble);
        // The last 2D batch is still pending: flush it so the screenshot holds the whole frame.
        bool screenshotKey = world.Input.GetActionDown(InputAction.Screenshot);
        if (_screenshotThisFrame || _numberedShot is not null || screenshotKey) Rlgl.DrawRenderBatchActive();
        if (_numberedShot is not null) SaveScreenshot(_numberedShot);
        if (_screenshotThisFrame) SaveScreenshot(Path.GetFullPath(_options.ScreenshotPath!));
        else if (screenshotKey)
            SaveScreenshot(Path.Combine(_dataDir, "screenshots", $"spotless-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
        Raylib.EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) _host.World.Log.Info($"Screenshot saved to {path}.");
        else _host.World.Log.Error($"Could not save the screenshot to {path}.");
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        _reloader?.Dispose();
        _ui?.Dispose();
        _captures.Dispose();
        _renderer?.Dispose();
        _host.Dispose();
        _audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
