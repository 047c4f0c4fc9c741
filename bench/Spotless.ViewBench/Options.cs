using System.Globalization;
using System.Reflection;
using Spotless.Engine;

namespace Spotless.ViewBench;

/// <summary>The harness's command line.</summary>
internal sealed class Options
{
    public int width = 1280, height = 720, frames = 180, warmup = 30, loads, opening;
    public List<int>? levels;
    public HashSet<string>? views;
    public bool still, passes, alloc;
    public string? shots, content;
    public readonly List<(string key, string value)> settings = new();

    private const string Usage = """
        usage: Spotless.ViewBench [--levels 0,2|all] [--views play,sale,upgrade,store,cleaner,overview,paused]
                                  [--frames N] [--warmup N] [--size WxH] [--still] [--passes] [--alloc] [--shots DIR]
                                  [--loads N] [--opening N] [--set shadowQuality=off|low|high] [--set renderScale=0.5] [--content DIR]
          --still   the autopilot stays off: the player stands at the level's start
          --passes  also prints the process CPU milliseconds per frame of each render pass (the GL is made to
                    finish after each, which itself costs a little: compare passes with passes)
          --alloc   also prints the managed bytes per frame of each phase: the game's update, the 3D scene, the
                    UI, the buffer swap and what follows the drawing
          --shots   saves one PNG per level and view after its frames
          --loads   afterwards loads levels N times in turn and prints the memory held after 3 and after N
          --opening also prints the times of each level's first N frames and the slowest of them after the first
                    (a level's own set-up spread over its opening frames shows there as a hitch)
          --set     a picture setting, where this build has it (an older build ignores it with a note)
        """;

    public static Options? Parse(string[] args)
    {
        var o = new Options();
        var ci = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            try
            {
                switch (a)
                {
                    case "--levels": { var v = Next(); o.levels = v == "all" ? null : v.Split(',').Select(s => int.Parse(s, ci)).ToList(); break; }
                    case "--views": o.views = Next().Split(',').ToHashSet(); break;
                    case "--frames": o.frames = Math.Max(1, int.Parse(Next(), ci)); break;
                    case "--warmup": o.warmup = Math.Max(0, int.Parse(Next(), ci)); break;
                    case "--loads": o.loads = Math.Max(0, int.Parse(Next(), ci)); break;
                    case "--opening": o.opening = Math.Max(0, int.Parse(Next(), ci)); break;
                    case "--size": { var p = Next().Split('x'); o.width = int.Parse(p[0], ci); o.height = int.Parse(p[1], ci); break; }
                    case "--still": o.still = true; break;
                    case "--passes": o.passes = true; break;
                    case "--alloc": o.alloc = true; break;
                    case "--shots": o.shots = Next(); Directory.CreateDirectory(o.shots); break;
                    case "--content": o.content = Next(); break;
                    case "--set": { var kv = Next().Split('=', 2); o.settings.Add((kv[0], kv.Length > 1 ? kv[1] : "")); break; }
                    case "--help" or "-h": Console.WriteLine(Usage); return null;
                    default: throw new ArgumentException($"unknown option {a}");
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException)
            {
                Console.Error.WriteLine($"views: {e.Message}");
                Console.Error.WriteLine(Usage);
                return null;
            }
        }
        return o;
    }
}

/// <summary>
/// Sets a field of the engine's picture settings by name, through reflection so this harness still builds
/// against an earlier engine that has no such settings (it then says so and renders with its defaults).
/// </summary>
internal static class RenderSettingsHook
{
    /// <summary>Hands the settings' shadow quality to a renderer that takes it as a property, as the desktop does.</summary>
    public static void ApplyToRenderer(GameWorld world, object renderer)
    {
        var type = typeof(GameWorld).Assembly.GetType("Spotless.Engine.PlayerSettings");
        var property = renderer.GetType().GetProperty("Shadows");
        if (type is null || property is null) return;
        var get = typeof(ServiceRegistry).GetMethod(nameof(ServiceRegistry.Get))!.MakeGenericMethod(type);
        object settings = get.Invoke(world.Services, null)!;
        property.SetValue(renderer, type.GetProperty("shadowQuality")!.GetValue(settings));
    }

    /// <summary>Readies a level when it loads as the desktop does, with what this build has of it.</summary>
    public static void PrepareOnLoad(GameWorld world, object renderer, object ui)
    {
        var warmup = renderer.GetType().Assembly.GetType("Spotless.Desktop.LevelWarmup")?.GetMethod("Run");
        if (warmup is not null)
        {
            world.Scenes.Loaded += _ => warmup.Invoke(null, [world, renderer, ui]);
            return;
        }
        var r = renderer.GetType().GetMethod("Prepare", [typeof(GameWorld)]);
        var u = ui.GetType().GetMethod("Prepare", [typeof(GameWorld)]);
        if (r is null && u is null) return;
        world.Scenes.Loaded += _ => { r?.Invoke(renderer, [world]); u?.Invoke(ui, [world]); };
    }

    /// <summary>Runs the engine's start-up physics warm-up, where this build has one.</summary>
    public static void WarmUpPhysics()
        => typeof(GameWorld).Assembly.GetType("Spotless.Engine.PhysicsWarmup")?.GetMethod("Run")?.Invoke(null, null);

    /// <summary>Plays a level's opening frames in a scratch world as the desktop does at start-up, where this build can; returns the ms it took.</summary>
    public static double WarmUpGame(ContentLibrary library, int level, GameWorld world)
    {
        var run = typeof(GameWorld).Assembly.GetType("Spotless.Engine.GameWarmup")?.GetMethod("Run");
        if (run is null) return 0;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Action<GameWorld> configure = w =>
        {
            library.Configure(w);
            w.Input.screenSize = world.Input.screenSize;
            w.Services.Set(new LaunchSettings { fixedStep = true });
        };
        run.Invoke(null, [library, level, configure, world.Stores]);
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    public static void Apply(GameWorld world, string key, string value)
    {
        var type = typeof(GameWorld).Assembly.GetType("Spotless.Engine.PlayerSettings");
        if (type is null) { Console.WriteLine($"note: this build has no picture settings; --set {key} ignored"); return; }
        var get = typeof(ServiceRegistry).GetMethod(nameof(ServiceRegistry.Get))!.MakeGenericMethod(type);
        object settings = get.Invoke(world.Services, null)!;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        Type? target = type.GetField(key, flags)?.FieldType ?? type.GetProperty(key, flags)?.PropertyType;
        if (target is null) { Console.WriteLine($"note: the picture settings have no '{key}'; ignored"); return; }
        object v = target.IsEnum ? Enum.Parse(target, value, ignoreCase: true) : Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        if (type.GetField(key, flags) is { } f) f.SetValue(settings, v);
        else type.GetProperty(key, flags)!.SetValue(settings, v);
        // The game hands the player's stored choices to the settings at every level load: store it there too.
        var prefs = typeof(Spotless.Game.Flow.GameManager).Assembly.GetType("Spotless.Game.Template.PlayerPreferences");
        var stored = prefs?.GetProperty(key, BindingFlags.Public | BindingFlags.Static | BindingFlags.IgnoreCase);
        if (stored is not null && stored.PropertyType == target) stored.SetValue(null, v);
    }
}

/// <summary>
/// Takes the game's scene pictures (the completion panel's street views) as the desktop does, where this build
/// has them, so the frames that take one cost here what they cost in the game.
/// </summary>
internal static class CaptureHook
{
    /// <summary>The desktop's capture, set as the world's; returns its per-frame step, or null.</summary>
    public static Action<GameWorld, Spotless.Desktop.Rendering.SceneRenderer>? Install(GameWorld world, object renderer, object ui)
    {
        var type = renderer.GetType().Assembly.GetType("Spotless.Desktop.Rendering.DesktopSceneCapture");
        var contract = typeof(GameWorld).Assembly.GetType("Spotless.Engine.ISceneCapture");
        if (type is null || contract is null) return null;
        object captures = Activator.CreateInstance(type, nonPublic: true)!;
        var set = typeof(ServiceRegistry).GetMethods().First(m => m.Name == nameof(ServiceRegistry.Set) && m.IsGenericMethod && m.GetParameters().Length == 1);
        set.MakeGenericMethod(contract).Invoke(world.Services, [captures]);
        var published = type.GetProperty("Published");
        var show = ui.GetType().GetMethod("ShowTexture");
        if (published is not null && show is not null) published.SetValue(captures, Delegate.CreateDelegate(published.PropertyType, ui, show));
        // A delegate bound once, so a frame calls it without allocating.
        return type.GetMethod("Process")?.CreateDelegate<Action<GameWorld, Spotless.Desktop.Rendering.SceneRenderer>>(captures);
    }
}
