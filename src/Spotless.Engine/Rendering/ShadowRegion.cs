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

    private ShadowRegion(Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        this.view = view; this.projection = projection; this.width = width; this.height = height;
    }

    public Matrix4x4 ViewProjection => view * projection;

    /// <summary>Fits the region for a camera at <paramref name="camPos"/> looking along the given axes.</summary>
    public static ShadowRegion Fit(Vector3 camPos, Vector3 forward, Vector3 right, Vector3 up, float fovDegrees, float aspect,
        float near, float reach, Vector3 sunDir, int mapSize, float groundY = 0f)
    {
        var rot = MathUtil.LookRotation(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot), out var worldToLight);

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
        centre.X = MathF.Floor(centre.X / texel) * texel;
        centre.Y = MathF.Floor(centre.Y / texel) * texel;
        float cz = (min.Z + max.Z) * 0.5f;

        var view = worldToLight * Matrix4x4.CreateTranslation(-centre.X, -centre.Y, -cz + Depth * 0.5f);
        return new ShadowRegion(view, Ortho(w * texel * 0.5f, h * texel * 0.5f, 0.1f, Depth * 1.5f), w, h);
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
