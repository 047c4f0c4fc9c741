using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spotless.Engine;
using Color = Spotless.Engine.Color;
using Rect = Spotless.Engine.Rect;

namespace Spotless.Desktop.Ui;

/// <summary>
/// The frosted pane of an image whose material has "_Size": what has been drawn so far this frame (the 3D
/// view and the UI behind the pane) is copied out of the window's framebuffer, shrunk to half size, blurred
/// with a separable Gaussian (horizontal then vertical pass), and drawn back inside the pane's rectangle,
/// tinted by the image's colour. "_Size" is the radius in reference pixels divided by three, so the usual 5 is
/// a soft 15-pixel frost; 0 draws the picture unchanged and untinted, so a pane fading in does not pop.
/// While nothing behind the pane can change (the clock stopped, no unscaled tween running) the last blur is
/// drawn again instead of being made anew: the copy and the two full-window passes are most of what a paused
/// frame costs a software rasteriser. It is made anew when the radius, the window size or the world changes,
/// after a frame without the pane, whenever two panes are drawn in one frame (each sees the other), and when
/// the picture settings change. A kept blur that fills the window opaquely hides everything drawn before it,
/// so the painter then lets the 3D view go undrawn (<see cref="WouldHide"/>).
/// GL thread; the three targets are made on first use and when the window size changes.
/// </summary>
internal sealed class UiBlur : IDisposable
{
    private const float PixelsPerUnit = 3f;
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    // Nine taps folded into five bilinear reads (weights of a 9-tap binomial Gaussian).
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 stepUv;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * 0.2270270270;
            c += (texture(texture0, fragTexCoord + stepUv * 1.3846153846) + texture(texture0, fragTexCoord - stepUv * 1.3846153846)) * 0.3162162162;
            c += (texture(texture0, fragTexCoord + stepUv * 3.2307692308) + texture(texture0, fragTexCoord - stepUv * 3.2307692308)) * 0.0702702703;
            finalColor = vec4(c.rgb, 1.0) * fragColor;
        }
        """;

    // The kept picture, tinted, with a flat shade mixed over it in the same pass.
    private const string ShadedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 shade;
        void main()
        {
            finalColor = vec4(mix(texture(texture0, fragTexCoord).rgb * fragColor.rgb, shade.rgb, shade.a), 1.0);
        }
        """;

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private readonly Shader _shader, _shaded;
    private readonly int _stepLoc, _shadeLoc;
    private RenderTexture2D _copy, _half, _blurred;
    private bool _kept;            // _blurred holds a blur made while nothing behind could change
    private float _keptSpread;
    private object? _world;
    private int _drawsThisFrame, _keptSettings;

    public UiBlur()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _stepLoc = Raylib.GetShaderLocation(_shader, "stepUv");
        _shaded = Raylib.LoadShaderFromMemory(null, ShadedFragment);
        _shadeLoc = Raylib.GetShaderLocation(_shaded, "shade");
    }

    /// <summary>Called once at the start of each frame's UI, before any pane is drawn.</summary>
    public void BeginFrame(object world, int settingsVersion)
    {
        // A frame without the pane (it may open over a different picture) or with two of them ends the keeping,
        // and so does a settings change (shadows, render scale) that draws the scene differently.
        if (!Keeps(world, settingsVersion)) _kept = false;
        _world = world;
        _drawsThisFrame = 0;
        _keptSettings = settingsVersion;
    }

    private bool Keeps(object world, int settingsVersion)
        => _kept && _drawsThisFrame == 1 && ReferenceEquals(world, _world) && settingsVersion == _keptSettings;

    /// <summary>
    /// Whether this frame's only pane, over <paramref name="r"/> with this radius, scale and tint, would be the
    /// kept blur drawn again and cover the whole window opaquely: then nothing drawn before it shows. Asked
    /// before <see cref="BeginFrame"/>, with the same arguments <see cref="Draw"/> will get.
    /// </summary>
    public bool WouldHide(object world, int settingsVersion, Rect r, float size, float scale, Color tint, bool stillBehind)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        return stillBehind && Keeps(world, settingsVersion) && _copy.Id != 0 && _copy.Texture.Width == w && _copy.Texture.Height == h
            && Spread(size, scale) == _keptSpread && CoversWindow(r, tint, w, h);
    }

    /// <summary>A pane over <paramref name="r"/> tinted <paramref name="tint"/> replaces every pixel of a
    /// <paramref name="w"/> by <paramref name="h"/> window: the blurred picture is opaque, so only the tint's
    /// alpha can let what is behind show.</summary>
    internal static bool CoversWindow(Rect r, Color tint, int w, int h)
        => tint.a >= 1f && r.x <= 0f && r.y <= 0f && r.x + r.width >= w && r.y + r.height >= h;

    // The radius in half-size texels is spread over the kernel's reach of about four taps.
    private static float Spread(float size, float scale) => MathF.Max(0f, size) * PixelsPerUnit * scale * 0.5f / 4f;

    /// <summary>
    /// Draws the pane over <paramref name="r"/> (screen pixels); <paramref name="scale"/> is screen pixels per
    /// reference pixel; <paramref name="stillBehind"/> says nothing behind the pane has changed since last frame.
    /// A <paramref name="shade"/> with some alpha is a flat colour over the whole window meant to be drawn right
    /// after the pane: an opaque pane over the whole window mixes it in and returns true (it is then drawn).
    /// </summary>
    public bool Draw(Rect r, float size, float scale, Color tint, bool stillBehind = false, Color shade = default)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 1 || h <= 1 || r.width <= 0 || r.height <= 0) return false;
        Ensure(w, h);
        Rlgl.DrawRenderBatchActive();

        int hw = _half.Texture.Width, hh = _half.Texture.Height;
        float spread = Spread(size, scale);
        bool reuse = stillBehind && _kept && _drawsThisFrame == 0 && spread == _keptSpread;
        _drawsThisFrame++;
        if (!reuse)
        {
            // The window as drawn so far, into a texture of our own.
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, _copy.Id);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            Pass(_copy.Texture, w, h, _half, new Vector2(spread / hw, 0f));
            Pass(_half.Texture, hw, hh, _blurred, new Vector2(0f, spread / hh));
            _kept = stillBehind && _drawsThisFrame == 1;
            _keptSpread = spread;
        }

        // Render textures are stored bottom-up: pick the pane's part with a flipped source rectangle.
        var src = new Rectangle(r.x / w * hw, (h - r.y - r.height) / h * hh, r.width / w * hw, -(r.height / h * hh));
        float k = Math.Clamp(size, 0f, 1f);
        var c = new Color(1f + (tint.r - 1f) * k, 1f + (tint.g - 1f) * k, 1f + (tint.b - 1f) * k, tint.a);
        // An opaque pane over the whole window replaces every pixel: without blending the rasteriser need not
        // read the window back.
        bool opaque = CoversWindow(r, tint, w, h), shaded = opaque && shade.a > 0f;
        if (opaque) Rlgl.DisableColorBlend();
        if (shaded)
        {
            Raylib.SetShaderValue(_shaded, _shadeLoc, new Vector4(shade.r, shade.g, shade.b, Math.Clamp(shade.a, 0f, 1f)), ShaderUniformDataType.Vec4);
            Raylib.BeginShaderMode(_shaded);
        }
        Raylib.DrawTexturePro(_blurred.Texture, src, new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0f, RlColor(c));
        Rlgl.DrawRenderBatchActive();
        if (shaded) Raylib.EndShaderMode();
        if (opaque) Rlgl.EnableColorBlend();
        return shaded;
    }

    private void Pass(Texture2D source, int sw, int sh, RenderTexture2D target, Vector2 step)
    {
        Raylib.BeginTextureMode(target);
        Raylib.SetShaderValue(_shader, _stepLoc, step, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Ensure(int w, int h)
    {
        if (_copy.Id != 0 && _copy.Texture.Width == w && _copy.Texture.Height == h) return;
        Unload();
        _kept = false;
        _copy = Make(w, h);
        _half = Make(Math.Max(1, w / 2), Math.Max(1, h / 2));
        _blurred = Make(Math.Max(1, w / 2), Math.Max(1, h / 2));
    }

    private static RenderTexture2D Make(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    private static Raylib_cs.Color RlColor(Color c)
        => new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    private void Unload()
    {
        if (_copy.Id != 0) Raylib.UnloadRenderTexture(_copy);
        if (_half.Id != 0) Raylib.UnloadRenderTexture(_half);
        if (_blurred.Id != 0) Raylib.UnloadRenderTexture(_blurred);
        _copy = _half = _blurred = default;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_shaded);
    }
}
