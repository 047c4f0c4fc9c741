using System.Text;
using Raylib_cs;

namespace Spotless.Desktop.Ui;

/// <summary>
/// Tells the player when progress cannot be saved: a banner for a few seconds the first time a problem
/// appears (again only if it clears and comes back, or changes), and at quit a panel that holds the window
/// open while unsaved progress would be lost. The stores keep retrying meanwhile; the texts are encoded once
/// per problem, so showing them allocates nothing per frame.
/// </summary>
internal sealed unsafe class SaveNotice
{
    public const string Prefix = "Progress can't be saved: ";
    private const double BannerSeconds = 8;

    private string? _told;
    private double _shownAt = double.NegativeInfinity;
    private byte[] _banner = [0];
    private byte[] _quit = [0];

    /// <summary>The text of the banner now showing, or null.</summary>
    public string? Showing { get; private set; }

    /// <summary>True from the first quit request with unsaved progress.</summary>
    public bool Quitting { get; private set; }

    /// <summary>Once a frame with the stores' current problem (null when saving works) and unscaled time.</summary>
    public void Update(string? problem, double now)
    {
        if (problem is null)
        {
            _told = null;
            Showing = null;
            return;
        }
        if (problem != _told)
        {
            _told = problem;
            _shownAt = now;
            Showing = Prefix + problem;
            _banner = Encode(Showing);
            _quit = Encode("Quit now and the progress since the last save is lost. Enter: quit anyway.");
        }
        if (!Quitting && now - _shownAt > BannerSeconds) Showing = null;
    }

    /// <summary>A quit was asked for while progress is unsaved: the panel stays up until saving works or the player confirms.</summary>
    public void BeginQuit() => Quitting = true;

    public void Draw()
    {
        if (Showing is null && !Quitting) return;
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
