using System.Globalization;
using Raylib_cs;
using Spotless.Desktop.Rendering;

namespace Spotless.Desktop;

/// <summary>
/// The --bench mode's figures: frame times after a warm-up (the cap lifted), the renderer's draw calls and
/// triangles, managed bytes allocated per frame, with the showcase's HUD (texts, slider, buttons) on screen.
/// </summary>
internal sealed class BenchRecorder
{
    public const int WarmupFrames = 60;
    private readonly double[] _times;
    private readonly double[] _submit;
    private int _count, _frame;
    private long _allocStart;
    private FrameStats _last;

    public BenchRecorder(int frames)
    {
        _times = new double[Math.Max(1, frames - WarmupFrames)];
        _submit = new double[_times.Length];
    }

    /// <param name="frameMs">The whole frame, swap included.</param>
    /// <param name="submitMs">The renderer's CPU time issuing the 3D frame (culling, uploads, draw calls).</param>
    public void Record(double frameMs, double submitMs, in FrameStats stats)
    {
        _frame++;
        _last = stats;
        if (_frame == WarmupFrames) _allocStart = GC.GetAllocatedBytesForCurrentThread();
        if (_frame > WarmupFrames && _count < _times.Length) { _submit[_count] = submitMs; _times[_count++] = frameMs; }
    }

    public void Report(TextWriter w)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        var t = _times.AsSpan(0, _count).ToArray();
        Array.Sort(t);
        double median = t.Length == 0 ? 0 : t[t.Length / 2];
        double p95 = t.Length == 0 ? 0 : t[Math.Min(t.Length - 1, (int)(t.Length * 0.95))];
        var sub = _submit.AsSpan(0, _count).ToArray();
        Array.Sort(sub);
        double subMedian = sub.Length == 0 ? 0 : sub[sub.Length / 2];
        int tris = _last.totalTriangles;
        var ci = CultureInfo.InvariantCulture;
        w.WriteLine(string.Create(ci, $"render bench: {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {_count} frames measured after {WarmupFrames} warm-up"));
        w.WriteLine(string.Create(ci, $"  median frame {median:F2} ms (p95 {p95:F2} ms, {1000.0 / Math.Max(median, 1e-6):F0} fps)"));
        w.WriteLine(string.Create(ci, $"  median 3D submission on the CPU {subMedian:F2} ms (the rest is the game tick, UI, swap and rasterising)"));
        w.WriteLine(string.Create(ci, $"  draw calls {_last.drawCalls}, triangles {tris} ({_last.triangles} lit + {_last.shadowTriangles} shadow casters), culled {_last.culled}"));
        w.WriteLine(string.Create(ci, $"  mesh re-uploads per frame {_last.meshUpdates}, cost per triangle {median * 1000.0 / Math.Max(1, tris):F3} µs"));
        w.WriteLine(string.Create(ci, $"  managed allocation {bytes / (double)Math.Max(1, _count):F0} bytes per frame"));
    }
}
