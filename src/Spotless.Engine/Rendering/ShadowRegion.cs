using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// The sun's shadow map fitted to what the camera sees: an orthographic sun view over the light-space box of
/// the ground (and of the lower storey above it) inside the view frustum, cut off at
/// <see cref="MaxDistance"/>. Texels keep one world size and the box snaps to them, so a camera that follows
/// the player without turning sees the same grid every frame and its shadows do not swim. The map is
/// filled only over <see cref="width"/>×<see cref="height"/> texels from its corner: a tight box costs the
/// shadow pass a fraction of a full map. Casters outside the box cannot shade anything in view.
/// </summary>
public readonly struct ShadowRegion
{
    /// <summary>Metres per shadow texel while the box fits the map at that size.</summary>
    public const float TexelSize = 0.04f;
    /// <summary>Farthest shadow from the camera along the view, in metres; low views fade out before it.</summary>
    public const float MaxDistance = 28f;
    /// <summary>Height above the ground up to which visible walls and props still receive shadows.</summary>
    public const float ReceiverHeight = 3f;
    /// <summary>Depth of the sun's view box; casters up to half of it toward the sun still cast.</summary>
    public const float Depth = 120f;
    /// <summary>The shader fades shadows over the outer tenth of the box; the view stays inside the rest.</summary>
    private const float FadeMargin = 1f / 0.9f;

    public readonly Matrix4x4 view, projection;
    /// <summary>Texels used from the map's corner along light x and y.</summary>
    public readonly int width, height;
    /// <summary>Metres per texel.</summary>
    public readonly float texel;
    /// <summary>The map's corner texel (0, 0) in light-space x and y, in texels of <see cref="texel"/>: a whole
    /// number, since every region snaps to one grid, so two regions of one texel size line up texel for texel.</summary>
    public readonly int originX, originY;
    /// <summary>Light-space depth of the box's middle; depths in the map are measured from it.</summary>
    public readonly float depthCentre;

    private ShadowRegion(Matrix4x4 view, Matrix4x4 projection, int width, int height, float texel, int originX, int originY, float depthCentre)
    {
        this.view = view; this.projection = projection; this.width = width; this.height = height;
        this.texel = texel; this.originX = originX; this.originY = originY; this.depthCentre = depthCentre;
    }

    public Matrix4x4 ViewProjection => view * projection;

    /// <summary>Fits the region for a camera at <paramref name="camPos"/> looking along the given axes.</summary>
    /// <param name="depthCentre">The light-space depth to measure from instead of the view's own middle, so
    /// the depths match those of another region made with it (see <see cref="Cover"/>).</param>
    public static ShadowRegion Fit(Vector3 camPos, Vector3 forward, Vector3 right, Vector3 up, float fovDegrees, float aspect,
        float near, float reach, Vector3 sunDir, int mapSize, float groundY = 0f, float? depthCentre = null)
    {
        var worldToLight = WorldToLight(sunDir);

        float far = MathF.Min(reach, MaxDistance);
        float tanY = MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f), tanX = tanY * aspect;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Corner ray with unit depth along the view: its parameter is the depth itself.
            var dir = forward + right * ((i & 1) == 0 ? -tanX : tanX) + up * ((i & 2) == 0 ? -tanY : tanY);
            Include(camPos + dir * HitDepth(camPos.Y, dir.Y, groundY, near, far), worldToLight, ref min, ref max);
            Include(camPos + dir * HitDepth(camPos.Y, dir.Y, groundY + ReceiverHeight, near, far), worldToLight, ref min, ref max);
        }

        var half = (new Vector2(max.X - min.X, max.Y - min.Y) * 0.5f) * FadeMargin;
        var centre = new Vector2(min.X + max.X, min.Y + max.Y) * 0.5f;
        float texel = MathF.Max(TexelSize, 2f * MathF.Max(half.X, half.Y) / mapSize);
        // Whole, even texel counts and a centre on the texel grid keep texel edges on fixed world lines.
        int w = Math.Min(mapSize, 2 * (int)MathF.Ceiling(half.X / texel));
        int h = Math.Min(mapSize, 2 * (int)MathF.Ceiling(half.Y / texel));
        int cx = (int)MathF.Floor(centre.X / texel), cy = (int)MathF.Floor(centre.Y / texel);
        return Make(worldToLight, texel, cx - w / 2, cy - h / 2, w, h, depthCentre ?? (min.Z + max.Z) * 0.5f);
    }

    /// <summary>
    /// A region of <see cref="TexelSize"/> texels over the light-space box of <paramref name="worldBox"/>, on the
    /// grid <see cref="Fit"/> snaps to: a map of what never moves, drawn once, from which each frame's region
    /// can copy its part. Null when the box needs more than <paramref name="maxSize"/> texels a side or is
    /// deeper along the sun than a region's depth holds.
    /// </summary>
    public static ShadowRegion? Cover(Bounds worldBox, Vector3 sunDir, int maxSize)
    {
        var worldToLight = WorldToLight(sunDir);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var e = worldBox.extents;
            var corner = worldBox.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            Include(corner, worldToLight, ref min, ref max);
        }
        // A region holds depths from Depth/2 toward the sun to Depth away from its middle (see Make).
        if (max.Z - min.Z > Depth - 2f) return null;
        int x0 = (int)MathF.Floor(min.X / TexelSize) - 1, y0 = (int)MathF.Floor(min.Y / TexelSize) - 1;
        int w = (int)MathF.Ceiling(max.X / TexelSize) + 1 - x0, h = (int)MathF.Ceiling(max.Y / TexelSize) + 1 - y0;
        if (w > maxSize || h > maxSize) return null;
        return Make(worldToLight, TexelSize, x0, y0, w, h, (min.Z + max.Z) * 0.5f);
    }

    private static Matrix4x4 WorldToLight(Vector3 sunDir)
    {
        var rot = MathUtil.LookRotation(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot), out var worldToLight);
        return worldToLight;
    }

    private static ShadowRegion Make(in Matrix4x4 worldToLight, float texel, int x0, int y0, int w, int h, float cz)
    {
        float cx = (x0 + w * 0.5f) * texel, cy = (y0 + h * 0.5f) * texel;
        var view = worldToLight * Matrix4x4.CreateTranslation(-cx, -cy, -cz + Depth * 0.5f);
        return new ShadowRegion(view, Ortho(w * texel * 0.5f, h * texel * 0.5f, 0.1f, Depth * 1.5f), w, h, texel, x0, y0, cz);
    }

    /// <summary>
    /// False for a flat caster lying on the ground (a road, a kerb-less pavement): the sun is above it and the
    /// ground is the lowest receiver, so it would fill its whole area of the map and shade nothing.
    /// </summary>
    public static bool CanShade(Bounds worldBox, float groundY = 0f)
        => worldBox.max.Y > groundY + FlatTolerance || worldBox.size.Y > FlatTolerance;

    private const float FlatTolerance = 0.05f;

    /// <summary>Depth along a corner ray where it meets the height <paramref name="y"/>, within near..far.</summary>
    private static float HitDepth(float camY, float dirY, float y, float near, float far)
    {
        if (MathF.Abs(dirY) < 1e-5f) return far;
        float t = (y - camY) / dirY;
        // Never meeting it: a ray already below and heading down sees nothing up there, one heading up may.
        if (t <= 0f) return dirY < 0f ? near : far;
        return Math.Clamp(t, near, far);
    }

    private static void Include(Vector3 world, in Matrix4x4 worldToLight, ref Vector3 min, ref Vector3 max)
    {
        var p = Vector3.Transform(world, worldToLight);
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    /// <summary>Left-handed orthographic projection, depth −1 at <paramref name="near"/> to +1 at <paramref name="far"/>.</summary>
    public static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
