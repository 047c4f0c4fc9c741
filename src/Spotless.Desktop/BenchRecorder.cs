using System.Globalization;
using Raylib_cs;
using Spotless.Desktop.Rendering;

namespace Spotless.Desktop;

/// <summary>
/// The --bench mode's figures: frame times after a warm-up (the cap lifted), the renderer's draw calls and
/// triangles, managed bytes allocated per frame, and a HUD-like block of text drawn every frame.
/// </summary>
internal sealed unsafe class BenchRecorder
{
    public const int WarmupFrames = 60;
    private readonly double[] _times;
    private int _count, _frame;
    private long _allocStart;
    private FrameStats _last;
    private readonly byte[] _text = new byte[64];

    public BenchRecorder(int frames) { _times = new double[Math.Max(1, frames - WarmupFrames)]; }

    public void Record(double frameMs, in FrameStats stats)
    {
        _frame++;
        _last = stats;
        if (_frame == WarmupFrames) _allocStart = GC.GetAllocatedBytesForCurrentThread();
        if (_frame > WarmupFrames && _count < _times.Length) _times[_count++] = frameMs;
    }

    /// <summary>Text of the size a level HUD shows: a money counter, a level label and a progress figure.</summary>
    public void DrawHud()
    {
        Raylib.DrawRectangleRounded(new Rectangle(Raylib.GetRenderWidth() - 250, 20, 230, 56), 0.4f, 8, new Color(0, 0, 0, 110));
        int len = 0;
        ReadOnlySpan<byte> prefix = "Money "u8;
        prefix.CopyTo(_text); len += prefix.Length;
        (_frame * 7).TryFormat(_text.AsSpan(len), out int n, default, CultureInfo.InvariantCulture); len += n;
        _text[len] = 0;
        fixed (byte* p = _text) Raylib.DrawText((sbyte*)p, Raylib.GetRenderWidth() - 235, 34, 30, Color.RayWhite);
        Raylib.DrawText("Level 3", 24, 24, 32, Color.RayWhite);
        Raylib.DrawRectangleRounded(new Rectangle(24, 66, 300, 18), 0.5f, 8, new Color(0, 0, 0, 110));
        Raylib.DrawRectangleRounded(new Rectangle(24, 66, 300 * ((_frame % 300) / 300f), 18), 0.5f, 8, new Color(120, 220, 120, 230));
    }

    public void Report(TextWriter w)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        var t = _times.AsSpan(0, _count).ToArray();
        Array.Sort(t);
        double median = t.Length == 0 ? 0 : t[t.Length / 2];
        double p95 = t.Length == 0 ? 0 : t[Math.Min(t.Length - 1, (int)(t.Length * 0.95))];
        int tris = _last.totalTriangles;
        var ci = CultureInfo.InvariantCulture;
        w.WriteLine(string.Create(ci, $"render bench: {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {_count} frames measured after {WarmupFrames} warm-up"));
        w.WriteLine(string.Create(ci, $"  median frame {median:F2} ms (p95 {p95:F2} ms, {1000.0 / Math.Max(median, 1e-6):F0} fps)"));
        w.WriteLine(string.Create(ci, $"  draw calls {_last.drawCalls}, triangles {tris} ({_last.triangles} lit + {_last.shadowTriangles} shadow casters), culled {_last.culled}"));
        w.WriteLine(string.Create(ci, $"  mesh re-uploads per frame {_last.meshUpdates}, cost per triangle {median * 1000.0 / Math.Max(1, tris):F3} µs"));
        w.WriteLine(string.Create(ci, $"  managed allocation {bytes / (double)Math.Max(1, _count):F0} bytes per frame"));
    }
}
