using System.Text;
using Raylib_cs;

namespace Spotless.Desktop.Rendering;

/// <summary>
/// The F3 overlay: fps, frame time, draw calls and triangles. Text is formatted into a reused UTF-8 buffer
/// and drawn through the pointer overload, so showing it every frame allocates nothing.
/// </summary>
internal sealed unsafe class DebugOverlay
{
    private readonly byte[] _buf = new byte[256];
    private int _len;

    public bool Visible { get; set; }

    public void Draw(in FrameStats s, double frameMs, int fps)
    {
        if (!Visible) return;
        // Bottom left, clear of the HUD's header.
        int y = Raylib.GetRenderHeight() - 112;
        Raylib.DrawRectangleRounded(new Rectangle(8, y, 330, 104), 0.15f, 6, new Color(0, 0, 0, 150));
        Line(16, y + 8, "fps ", fps, "  frame ", frameMs);
        Line(16, y + 30, "draw calls ", s.drawCalls, "  culled ", s.culled);
        Line(16, y + 52, "triangles ", s.triangles, "  shadow ", s.shadowTriangles);
        Line(16, y + 74, "uploads ", s.meshUploads, "  updates ", s.meshUpdates);
    }

    private void Line(int x, int y, string a, int va, string b, double vb)
    {
        _len = 0;
        Append(a); Append(va); Append(b);
        vb.TryFormat(_buf.AsSpan(_len), out int n, "F2", System.Globalization.CultureInfo.InvariantCulture);
        _len += n;
        Append(" ms");
        Flush(x, y);
    }

    private void Line(int x, int y, string a, int va, string b, int vb)
    {
        _len = 0;
        Append(a); Append(va); Append(b); Append(vb);
        Flush(x, y);
    }

    private void Append(string s) => _len += Encoding.UTF8.GetBytes(s, _buf.AsSpan(_len));
    private void Append(int v) { v.TryFormat(_buf.AsSpan(_len), out int n, default, System.Globalization.CultureInfo.InvariantCulture); _len += n; }

    private void Flush(int x, int y)
    {
        _buf[_len] = 0;
        fixed (byte* p = _buf) Raylib.DrawText((sbyte*)p, x, y, 20, Color.RayWhite);
    }
}
