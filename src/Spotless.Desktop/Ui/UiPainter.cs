using System.Numerics;
using Raylib_cs;
using Spotless.Engine;
using Color = Spotless.Engine.Color;
using Image = Spotless.Engine.Image;
using Rect = Spotless.Engine.Rect;

namespace Spotless.Desktop.Ui;

/// <summary>
/// Draws the world's UI after the 3D pass, inside the frame's BeginDrawing: world-space canvases through the
/// main camera first, then screen canvases by sorting order. Lays the UI out afresh so it shows what the game
/// set during the frame. Main (GL) thread; allocation-free once fonts and sprites are loaded.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private readonly UiFonts _fonts;
    private readonly UiTextures _textures;
    private readonly UiTextPainter _text;
    private readonly UiBlur _blur = new();
    private readonly List<Rect> _hudRects = new();
    private bool _stillBehind;

    /// <param name="contentRoot">The content folder (holding fonts/ and textures/).</param>
    public UiPainter(string contentRoot)
    {
        _fonts = new UiFonts(Path.Combine(contentRoot, "fonts"));
        _textures = new UiTextures(Path.Combine(contentRoot, "textures"));
        _text = new UiTextPainter(_fonts);
    }

    /// <summary>Shows a texture someone else owns (a scene capture) for a sprite name.</summary>
    public void ShowTexture(string sprite, Texture2D texture) => _textures.SetBorrowed(sprite, texture);

    /// <summary>
    /// Rasterises the fonts at the sizes the world's screen texts (shown or not yet shown) are drawn at, and
    /// loads the sprites its images (shown or not) name, so the first frame of a level and the first opening of
    /// a panel do not wait on glyph sheets or image files; first lets go of the sheets the last level did not
    /// draw with. Run at level load.
    /// </summary>
    public void Prepare(GameWorld world)
    {
        _fonts.ReleaseUnused();
        foreach (var o in world.LiveObjects())
        {
            o.GetComponents(_images);
            foreach (var img in _images)
                if (img.sprite is { Length: > 0 } name) _textures.TryGet(name, out _);
            _images.Clear();
            o.GetComponents(_texts);
            foreach (var t in _texts)
            {
                var canvas = o.GetComponentInParent<Canvas>(includeInactive: true);
                if (canvas is null || canvas.renderMode == CanvasRenderMode.WorldSpace) continue;
                float px = t.fontSize * canvas.scaleFactor * MathF.Abs(o.transform.lossyScale.Y);
                if (px >= 2f) _fonts.Get(t.bold, UiFonts.Quantize(px));
            }
            _texts.Clear();
        }
    }

    private readonly List<Text> _texts = new();
    private readonly List<Image> _images = new();

    /// <summary>Makes every glyph sheet that drawing asked for and drew from a neighbouring size instead.</summary>
    public void MakeWantedFonts()
    {
        while (_fonts.MakeOneWanted()) { }
    }

    /// <summary>
    /// Lays out this frame's UI and says whether it hides the 3D view entirely: its one frosted pane would draw
    /// its kept blur over the whole window, opaquely. The caller then leaves the scene undrawn and
    /// <see cref="Draw"/> starts at that pane. Called before the scene is drawn, once a frame at most.
    /// </summary>
    public bool HidesScene(GameWorld world)
    {
        var nodes = world.Ui.Layout();
        _laidOut = world.Time.frameCount;
        _coverFrom = -1;
        bool still = StillBehind(world);
        if (!still) return false;
        int found = -1;
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].isWorldSpace || nodes[i].graphic is not Image { isFrosted: true }) continue;
            if (found >= 0) return false; // two panes are made anew each frame
            found = i;
        }
        if (found < 0) return false;
        ref readonly var n = ref nodes[found];
        var img = (Image)n.graphic!;
        if (!_blur.WouldHide(world, SettingsVersion(world), n.rect, img.blurSize, n.scale.X, img.drawColor, still)) return false;
        _coverFrom = found;
        return true;
    }

    private long _laidOut = -1;
    private int _coverFrom = -1;

    // With the clock stopped and nothing on unscaled time moving, the picture behind a frosted pane is the same
    // as last frame, so its blur can be kept.
    private static bool StillBehind(GameWorld world) => world.Time.timeScale == 0f && !world.Tweens.AnyUnscaledRunning;

    private static int SettingsVersion(GameWorld world) => world.Services.Get<PlayerSettings>().version;

    public void Draw(GameWorld world)
    {
        // A size drawn from a neighbouring sheet last frame gets its own now: one per frame, so new sizes never
        // stall a frame by more than one sheet.
        _fonts.MakeOneWanted();
        bool laidOut = _laidOut == world.Time.frameCount;
        var nodes = laidOut ? world.Ui.nodes : world.Ui.Layout();
        // What lies under a pane that hides the scene would be covered: start at the pane.
        int from = laidOut && _coverFrom >= 0 ? _coverFrom : 0;
        _laidOut = -1;
        _coverFrom = -1;
        _blur.BeginFrame(world, SettingsVersion(world));
        _stillBehind = StillBehind(world);
        if (nodes.Length == 0) return;

        Rlgl.DrawRenderBatchActive();     // finish whatever the 3D pass queued under its own state
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var camera = world.Rendering.mainCamera;
        // As much room as the layout's own lists, which grow only when a level's canvases join.
        if (_hudRects.Capacity < world.Ui.nodeCapacity) _hudRects.Capacity = world.Ui.nodeCapacity;
        CollectHudRects(nodes, world.Input.screenSize);
        Canvas? current = null;
        var space = UiSpace.Screen;
        bool drawable = true;
        var focused = world.Ui.focusedButton;
        for (int i = from; i < nodes.Length; i++)
        {
            ref readonly var n = ref nodes[i];
            if (!ReferenceEquals(n.canvas, current))
            {
                current = n.canvas;
                space = UiSpace.Screen;
                drawable = !n.isWorldSpace || (UiSpace.ForWorldCanvas(n.canvas, camera, out space) && !UnderHud(space, n.rect));
            }
            if (!drawable) continue;
            if (focused is not null && ReferenceEquals(n.button, focused)) DrawFocusRing(space, n);
            if (n.graphic is Image { isFrosted: true } pane && !space.world)
            {
                // A plain full-window shade right over the pane (the pause panel's dimming) is mixed into the
                // pane's own draw, saving a blended pass over every pixel.
                int next = NextDrawn(nodes, i + 1, focused);
                var shade = next < nodes.Length && IsPlainShade(nodes[next], focused) ? ((Image)nodes[next].graphic!).drawColor : default;
                if (_blur.Draw(n.rect, pane.blurSize, n.scale.X, pane.drawColor, _stillBehind, shade)) i = next;
            }
            else DrawNode(space, n);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // The HUD's own plates, bars and labels (not full-screen backdrops): a world label (the SELL sign, the
    // player's marker) that would show through one of them is left out, so the HUD always reads cleanly.
    private void CollectHudRects(ReadOnlySpan<UiNode> nodes, Vector2 screen)
    {
        _hudRects.Clear();
        float large = screen.X * screen.Y * 0.25f;
        foreach (ref readonly var n in nodes)
        {
            if (n.isWorldSpace || n.graphic is not (Image or Slider or Text) || n.graphic.drawColor.a < 0.05f) continue;
            if (n.rect.width * n.rect.height > large) continue;
            _hudRects.Add(n.rect);
        }
    }

    private bool UnderHud(in UiSpace space, Rect canvasRect)
    {
        if (_hudRects.Count == 0) return false;
        if (!space.ToScreen(canvasRect.min, out var a) || !space.ToScreen(canvasRect.max, out var b)
            || !space.ToScreen(new Vector2(canvasRect.x + canvasRect.width, canvasRect.y), out var c)
            || !space.ToScreen(new Vector2(canvasRect.x, canvasRect.y + canvasRect.height), out var d)) return false;
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        foreach (var r in _hudRects)
            if (min.X < r.x + r.width && max.X > r.x && min.Y < r.y + r.height && max.Y > r.y) return true;
        return false;
    }

    // The first node from i on that draws anything (a graphic, a joystick or a focus ring).
    private static int NextDrawn(ReadOnlySpan<UiNode> nodes, int i, Button? focused)
    {
        while (i < nodes.Length && nodes[i].graphic is null && nodes[i].joystick is null
               && (focused is null || !ReferenceEquals(nodes[i].button, focused))) i++;
        return i;
    }

    private static bool IsPlainShade(in UiNode n, Button? focused)
        => !n.isWorldSpace && n.joystick is null && (focused is null || !ReferenceEquals(n.button, focused))
           && n.graphic is Image { isFrosted: false, filled: false } img && img.sprite is not { Length: > 0 }
           && img.cornerRadius * n.scale.X < 0.5f && img.drawColor.a > 0f
           && UiBlur.CoversWindow(n.rect, Color.White, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private void DrawNode(in UiSpace space, in UiNode n)
    {
        switch (n.graphic)
        {
            case Image img when img.isFrosted:
                if (!space.world) _blur.Draw(n.rect, img.blurSize, n.scale.X, img.drawColor, _stillBehind);
                break;
            case Image img: DrawImage(space, img, n.rect, n.scale.X); break;
            case Text t: _text.Draw(space, t, n.rect, n.scale.Y); break;
            case Slider s: DrawSlider(space, s, n.rect, n.scale.X); break;
        }
        if (n.joystick is { } j && j.visible && !space.world) DrawJoystick(j);
    }

    // A bright band just outside the focused button, drawn under it, so keyboard and pad players see where
    // Enter or A will land.
    private static readonly Color FocusColor = new(1f, 0.84f, 0.2f);

    private static void DrawFocusRing(in UiSpace space, in UiNode n)
    {
        float band = 6f * n.scale.X;
        var r = new Rect(n.rect.x - band, n.rect.y - band, n.rect.width + 2 * band, n.rect.height + 2 * band);
        float radius = (n.button!.graphic is Image img ? img.cornerRadius * n.scale.X : 0f) + band;
        UiDraw.RoundedRect(space, r, radius, FocusColor);
    }

    private void DrawImage(in UiSpace space, Image img, Rect r, float scale)
    {
        var c = img.drawColor;
        if (c.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        uint tex = 0;
        var uv = new Rect(0, 0, 1, 1);
        if (img.sprite is { Length: > 0 } name && _textures.TryGet(name, out var t))
        {
            tex = t.Id;
            if (img.preserveAspect && t.Width > 0 && t.Height > 0) r = Fit(r, t.Width / (float)t.Height);
        }
        float radius = img.cornerRadius * scale;
        if (img.filled)
        {
            float f = img.fillAmount;
            if (f <= 0f) return;
            switch (img.fillMethod)
            {
                case FillMethod.Radial360:
                    UiDraw.RadialFill(space, r, uv, tex, f, img.fillClockwise, radius >= MathF.Min(r.width, r.height) * 0.5f - 0.5f, c);
                    return;
                default:
                    r = LinearFill(r, img.fillMethod, img.fillOrigin, f, out uv);
                    break;
            }
        }
        UiDraw.RoundedRect(space, r, radius, c, tex, uv);
    }

    /// <summary>
    /// The part of <paramref name="r"/> a horizontal or vertical fill of <paramref name="amount"/> (0–1) covers, in
    /// pixels, and the matching part of the texture. Origin 0 fills from the left or the bottom, 1 from the
    /// right or the top.
    /// </summary>
    internal static Rect LinearFill(Rect r, FillMethod method, int origin, float amount, out Rect uv)
    {
        float f = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = r.width * f;
            bool fromRight = origin == 1;
            uv = new Rect(fromRight ? 1f - f : 0f, 0, f, 1);
            return new Rect(fromRight ? r.x + r.width - w : r.x, r.y, w, r.height);
        }
        if (method == FillMethod.Vertical)
        {
            float h = r.height * f;
            bool fromTop = origin == 1;
            uv = new Rect(0, fromTop ? 0f : 1f - f, 1, f);
            return new Rect(r.x, fromTop ? r.y : r.y + r.height - h, r.width, h);
        }
        uv = new Rect(0, 0, 1, 1);
        return r;
    }

    /// <summary>The largest rectangle of <paramref name="aspect"/> (width / height) centred in <paramref name="r"/>.</summary>
    internal static Rect Fit(Rect r, float aspect)
    {
        if (r.width / r.height > aspect) { float w = r.height * aspect; return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height); }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    private static void DrawSlider(in UiSpace space, Slider s, Rect r, float scale)
    {
        float radius = s.cornerRadius * scale;
        UiDraw.RoundedRect(space, r, radius, s.drawColor);
        float f = s.normalizedValue;
        float pad = s.fillPadding * scale;
        var inner = new Rect(r.x + pad, r.y + pad, MathF.Max(0, r.width - 2 * pad), MathF.Max(0, r.height - 2 * pad));
        var fill = s.direction switch
        {
            SliderDirection.LeftToRight => inner with { width = inner.width * f },
            SliderDirection.RightToLeft => inner with { x = inner.x + inner.width * (1 - f), width = inner.width * f },
            SliderDirection.BottomToTop => inner with { y = inner.y + inner.height * (1 - f), height = inner.height * f },
            _ => inner with { height = inner.height * f },
        };
        if (!s.fillImage.Alive() && f > 0f) UiDraw.RoundedRect(space, fill, MathF.Max(0, radius - pad), s.fillColor);
        if (s.showHandle)
        {
            bool horizontal = s.direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
            var end = s.direction switch
            {
                SliderDirection.LeftToRight => new Vector2(fill.x + fill.width, r.center.Y),
                SliderDirection.RightToLeft => new Vector2(fill.x, r.center.Y),
                SliderDirection.BottomToTop => new Vector2(r.center.X, fill.y),
                _ => new Vector2(r.center.X, fill.y + fill.height),
            };
            UiDraw.Disc(space, end, (horizontal ? r.height : r.width) * 0.75f, 0f, s.handleColor);
        }
    }

    private static void DrawJoystick(Joystick j)
    {
        float k = j.screenScale;
        var screen = UiSpace.Screen;
        var b = j.baseScreenPosition;
        float rb = j.baseRadius * k;
        UiDraw.Disc(screen, b, rb, 0f, j.baseColor.WithAlpha(j.baseColor.a * 0.45f));
        UiDraw.Disc(screen, b, rb, rb - MathF.Max(3f, 5f * k), j.baseColor);
        UiDraw.Disc(screen, j.knobScreenPosition, j.knobRadius * k, 0f, j.knobColor);
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
        _blur.Dispose();
    }
}
