using System.Text;
using Raylib_cs;
using Spotless.Engine;
using Color = Raylib_cs.Color;

namespace Spotless.Desktop.Ui;

/// <summary>
/// Draws <see cref="SaveWarning"/>: a red strip along the bottom edge while a save problem is being told, with
/// a second line while a quit waits. Texts are encoded once per change, so showing them allocates nothing per frame.
/// </summary>
internal sealed unsafe class SaveNotice
{
    private readonly SaveWarning _warning = new();
    private string? _encoded;
    private byte[] _banner = [0];
    private readonly byte[] _quit = Encode("Quit now and the progress since the last save is lost. Enter: quit anyway.");

    public bool Quitting => _warning.Quitting;

    public void Update(string? problem, double now) => _warning.Update(problem, now);

    public void BeginQuit(string? problem, double now) => _warning.BeginQuit(problem, now);

    public void Draw()
    {
        var text = _warning.Showing;
        if (text is null) return;
        if (!ReferenceEquals(text, _encoded))
        {
            _encoded = text;
            _banner = Encode(text);
        }
        int w = Raylib.GetRenderWidth();
        int panelW = Math.Min(w - 32, 900);
        // Along the bottom edge, clear of the HUD's money and progress header.
        int h = Quitting ? 76 : 44;
        int x = (w - panelW) / 2, y = Raylib.GetRenderHeight() - h - 16;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, panelW, h), 0.2f, 6, new Color(150, 30, 30, 230));
        Text(_banner, x + 16, y + 12);
        if (Quitting) Text(_quit, x + 16, y + 44);
    }

    private static byte[] Encode(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static void Text(byte[] text, int x, int y)
    {
        fixed (byte* p = text) Raylib.DrawText((sbyte*)p, x, y, 20, Color.RayWhite);
    }
}
