using System.Numerics;
using Raylib_cs;
using Spotless.Engine;
using Color = Spotless.Engine.Color;
using Rect = Spotless.Engine.Rect;

namespace Spotless.Desktop.Ui;

/// <summary>
/// The painter's primitives, drawn as immediate-mode quads so that one code path serves screen canvases and
/// projected world canvases alike; a triangle is a quad with its last corner repeated, as raylib's own shapes
/// do. Staying in one draw mode matters: raylib's batch drops the bound texture when the mode changes, and a
/// texture change inside another mode opens a draw of the wrong mode. Nothing allocates.
/// </summary>
internal static class UiDraw
{
    private const int Quads = 0x0007;
    [ThreadStatic] private static Vector2[]? _ring;

    private static Vector2[] Ring => _ring ??= new Vector2[160];

    public static void Quad(in UiSpace space, in Rect r, Color c) => TexturedQuad(space, r, default, 0, c);

    /// <summary>A rectangle with texture coordinates <paramref name="uv"/> (0–1) of texture <paramref name="texture"/> (0: none).</summary>
    public static void TexturedQuad(in UiSpace space, in Rect r, in Rect uv, uint texture, Color c)
    {
        if (c.a <= 0f) return;
        if (!space.ToScreen(r.min, out var tl) | !space.ToScreen(new Vector2(r.x, r.y + r.height), out var bl)
            | !space.ToScreen(r.max, out var br) | !space.ToScreen(new Vector2(r.x + r.width, r.y), out var tr)) return;
        Begin(4, texture);
        SetColor(c);
        V(tl, uv.x, uv.y); V(bl, uv.x, uv.y + uv.height); V(br, uv.x + uv.width, uv.y + uv.height); V(tr, uv.x + uv.width, uv.y);
        End();
    }

    /// <summary>A solid rectangle with rounded corners (radius in node pixels, clamped to half the shorter side).</summary>
    public static void RoundedRect(in UiSpace space, in Rect r, float radius, Color c, uint texture = 0, Rect uv = default)
    {
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (radius < 0.5f || r.width <= 0 || r.height <= 0) { TexturedQuad(space, r, uv, texture, c); return; }
        var pts = Ring;
        int seg = Math.Clamp((int)(radius * space.PixelScale(r.center) / 3f) + 3, 3, 12);
        int n = 0;
        // Corners clockwise on screen (y down): top-right, bottom-right, bottom-left, top-left.
        Arc(pts, ref n, new Vector2(r.x + r.width - radius, r.y + radius), radius, -90f, seg);
        Arc(pts, ref n, new Vector2(r.x + r.width - radius, r.y + r.height - radius), radius, 0f, seg);
        Arc(pts, ref n, new Vector2(r.x + radius, r.y + r.height - radius), radius, 90f, seg);
        Arc(pts, ref n, new Vector2(r.x + radius, r.y + radius), radius, 180f, seg);
        Fan(space, r.center, pts.AsSpan(0, n), closed: true, c, texture, r, uv);
    }

    /// <summary>A filled circle or a ring (inner radius above 0), centred in node space.</summary>
    public static void Disc(in UiSpace space, Vector2 center, float radius, float inner, Color c)
    {
        if (c.a <= 0f || radius <= 0f) return;
        int seg = Math.Clamp((int)(radius * space.PixelScale(center) / 2.5f) + 12, 16, 96);
        var pts = Ring;
        for (int i = 0; i < seg; i++)
        {
            float a = i * MathF.Tau / seg;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        if (inner <= 0f) { Fan(space, center, pts.AsSpan(0, seg), closed: true, c); return; }
        Begin(seg * 4, 0);
        SetColor(c);
        float k = inner / radius;
        for (int i = 0; i < seg; i++)
        {
            var o0 = pts[i]; var o1 = pts[(i + 1) % seg];
            var i0 = center + (o0 - center) * k; var i1 = center + (o1 - center) * k;
            if (!space.ToScreen(o0, out var so0) | !space.ToScreen(o1, out var so1) | !space.ToScreen(i0, out var si0) | !space.ToScreen(i1, out var si1)) continue;
            V(si0, 0, 0); V(so0, 0, 0); V(so1, 0, 0); V(si1, 0, 0);
        }
        End();
    }

    /// <summary>
    /// A pie of <paramref name="amount"/> of the rectangle, from twelve o'clock, clockwise or not, with the
    /// texture mapped over the whole rectangle (for radial fills of star badges and timers).
    /// </summary>
    /// With <paramref name="round"/> the pie is cut from the inscribed ellipse instead of the rectangle.
    public static void RadialFill(in UiSpace space, in Rect r, in Rect uv, uint texture, float amount, bool clockwise, bool round, Color c)
    {
        if (amount <= 0f || c.a <= 0f) return;
        if (amount >= 1f && !round) { TexturedQuad(space, r, uv, texture, c); return; }
        amount = MathF.Min(amount, 1f);
        var pts = Ring;
        int steps = Math.Max(2, (int)(64 * amount));
        var center = r.center;
        for (int i = 0; i <= steps; i++)
        {
            float turn = amount * i / steps;
            float a = (clockwise ? turn : -turn) * MathF.Tau - MathF.PI / 2f; // y down: positive angles turn clockwise
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pts[i] = round ? center + d * new Vector2(r.width * 0.5f, r.height * 0.5f) : OnRectEdge(r, center, d);
        }
        Fan(space, center, pts.AsSpan(0, steps + 1), closed: amount >= 1f, c, texture, r, uv);
    }

    private static Vector2 OnRectEdge(in Rect r, Vector2 c, Vector2 d)
    {
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private static void Arc(Vector2[] pts, ref int n, Vector2 c, float radius, float startDeg, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = (startDeg + 90f * i / seg) * MathUtil.Deg2Rad;
            pts[n++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    private static void Fan(in UiSpace space, Vector2 center, ReadOnlySpan<Vector2> rim, bool closed, Color c,
        uint texture = 0, Rect bounds = default, Rect uv = default)
    {
        if (c.a <= 0f || rim.Length < 2) return;
        if (!space.ToScreen(center, out var sc)) return;
        int tris = closed ? rim.Length : rim.Length - 1;
        Begin(tris * 4, texture);
        SetColor(c);
        var cu = Uv(center, bounds, uv, texture);
        for (int i = 0; i < tris; i++)
        {
            var a = rim[i]; var b = rim[(i + 1) % rim.Length];
            if (!space.ToScreen(a, out var sa) | !space.ToScreen(b, out var sb)) continue;
            var ua = Uv(a, bounds, uv, texture); var ub = Uv(b, bounds, uv, texture);
            // Wound counter-clockwise on screen, like raylib's own shapes.
            V(sc, cu.X, cu.Y); V(sb, ub.X, ub.Y); V(sa, ua.X, ua.Y); V(sa, ua.X, ua.Y);
        }
        End();
    }

    private static Vector2 Uv(Vector2 p, in Rect bounds, in Rect uv, uint texture)
    {
        if (texture == 0 || bounds.width <= 0 || bounds.height <= 0) return Vector2.Zero;
        return new Vector2(uv.x + (p.X - bounds.x) / bounds.width * uv.width, uv.y + (p.Y - bounds.y) / bounds.height * uv.height);
    }

    private static void Begin(int vertices, uint texture)
    {
        uint id = texture != 0 ? texture : Rlgl.GetTextureIdDefault();
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(id);
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(id); // again: Begin resets the texture when the previous draw used another mode
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SetColor(Color c)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    private static void V(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
