using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Spotless.ViewBench;

/// <summary>
/// Process CPU time and samples drawn per render pass: at each mark the GL is made to finish its queued work,
/// so the CPU the rasteriser's threads spent on a pass lands before the next mark, and an occlusion query
/// counts the fragments that passed the depth test in between (the pixels the fragment shader ran for, where
/// it ran after the test). "between" is the game's own frame outside drawing. The renderer's pass hook is
/// found by reflection, so an earlier build without it still runs (with the 3D view as one pass).
/// </summary>
internal sealed unsafe class PassTimes
{
    private static readonly delegate* unmanaged<void> Finish = FindFinish();
    private static readonly delegate* unmanaged<int, uint*, void> GenQueries = (delegate* unmanaged<int, uint*, void>)Gl("glGenQueries");
    private static readonly delegate* unmanaged<int, uint, void> BeginQuery = (delegate* unmanaged<int, uint, void>)Gl("glBeginQuery");
    private static readonly delegate* unmanaged<int, void> EndQuery = (delegate* unmanaged<int, void>)Gl("glEndQuery");
    private static readonly delegate* unmanaged<uint, int, ulong*, void> GetQuery = (delegate* unmanaged<uint, int, ulong*, void>)Gl("glGetQueryObjectui64v");
    private uint _query;
    private bool _open;
    private readonly Dictionary<string, double> _samples = new();

    private static nint Gl(string name)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var lib) || !NativeLibrary.TryGetExport(lib, "glXGetProcAddress", out var gpa)) return 0;
        nint s = Marshal.StringToHGlobalAnsi(name);
        try { return ((delegate* unmanaged<byte*, nint>)gpa)((byte*)s); }
        finally { Marshal.FreeHGlobal(s); }
    }
    private readonly Dictionary<string, double> _ms = new();
    private readonly List<string> _order = new();
    private double _last;

    public static void Hook(object renderer, PassTimes t) => Hook(renderer, t.Mark);

    /// <summary>Found by name, so the harness still builds against a renderer from before the hook existed.</summary>
    public static void Hook(object renderer, Action<string> done)
        => renderer.GetType().GetField("PassDone", BindingFlags.Public | BindingFlags.Instance)?.SetValue(renderer, done);

    /// <summary>How often the renderer has drawn the street's fixed shadow casters since the level loaded, where it does.</summary>
    public static string Bakes(object renderer)
        => renderer.GetType().GetProperty("StaticBakes")?.GetValue(renderer) is int n
            ? $"static_bakes={n} static_map={renderer.GetType().GetProperty("StaticMapSize")?.GetValue(renderer)}" : "";

    public void Reset()
    {
        _ms.Clear();
        _samples.Clear();
        _order.Clear();
        _last = CpuMs();
    }

    public void Mark(string pass)
    {
        // "start" opens a frame's drawing: what ran since the last frame's present was the game itself.
        string key = pass == "start" ? "between" : pass;
        if (GenQueries != null && GetQuery != null)
        {
            if (_query == 0) { uint q; GenQueries(1, &q); _query = q; }
            if (_open)
            {
                EndQuery(SamplesPassed);
                ulong n; GetQuery(_query, QueryResult, &n);
                _samples[key] = _samples.GetValueOrDefault(key) + n;
            }
            BeginQuery(SamplesPassed, _query);
            _open = true;
        }
        if (Finish != null) Finish();
        double now = CpuMs();
        if (pass != "start" || _ms.Count > 0)
        {
            if (!_ms.ContainsKey(key)) { _order.Add(key); _ms[key] = 0; }
            _ms[key] += now - _last;
        }
        _last = now;
    }

    private const int SamplesPassed = 0x8914, QueryResult = 0x8866;

    public string Report(int frames)
    {
        var sb = new StringBuilder();
        foreach (var p in _order)
            sb.Append(CultureInfo.InvariantCulture, $"{p}={_ms[p] / frames:F2}ms/{_samples.GetValueOrDefault(p) / frames / 1000:F0}k ");
        return sb.ToString().TrimEnd();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long sec, nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    private static double CpuMs()
    {
        ClockGetTime(2 /* CLOCK_PROCESS_CPUTIME_ID */, out var t);
        return t.sec * 1000.0 + t.nsec / 1e6;
    }

    private static delegate* unmanaged<void> FindFinish()
    {
        foreach (var name in (string[])["libGL.so.1", "libGL.so"])
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
