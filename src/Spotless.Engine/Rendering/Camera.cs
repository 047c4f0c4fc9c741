using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// A perspective view from its object along the object's +z, +x on the right of the picture, +y up.
/// Screen points are pixels with y down, as the input model reports the pointer; the screen size comes
/// from the world's input state, which the desktop keeps equal to the window's render size.
/// </summary>
public sealed class Camera : Behaviour, IRenderListItem
{
    private int _renderSlot = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.62f, 0.78f, 0.92f);
    /// <summary>Where this camera's fog ends when nearer than the scene's, in metres; 0 keeps the scene's. Low
    /// views that look down a whole street pull it in so they need not draw the street's far end.</summary>
    public float fogDistance;

    /// <summary>The first enabled camera tagged "MainCamera", else the first camera; null when there is none.</summary>
    public static Camera? main => GameWorld.Require().Rendering.mainCamera;

    public int pixelWidth => Math.Max(1, (int)ScreenSize.X);
    public int pixelHeight => Math.Max(1, (int)ScreenSize.Y);
    public float aspect => ScreenSize.X / MathF.Max(1f, ScreenSize.Y);

    private Vector2 ScreenSize
    {
        get
        {
            var w = owner is not null ? owner.world : null;
            var s = w is null ? new Vector2(1280, 720) : w.Input.screenSize;
            return new Vector2(MathF.Max(1f, s.X), MathF.Max(1f, s.Y));
        }
    }

    /// <summary>World → view (row vectors): view space has the camera at the origin looking along +z.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>View → clip (row vectors, left-handed, depth −1 at the near plane to +1 at the far plane).</summary>
    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// How far anything can be seen: the far plane, or nearer where fog has fully covered everything (past
    /// <see cref="RenderSettings.fogEnd"/> a surface is drawn in the fog colour, which is also the sky's, so
    /// leaving it out changes no pixel and saves its triangles).
    /// </summary>
    public float VisibleDistance(RenderSettings? settings)
    {
        if (!settings.Alive() || !settings.fog) return farClipPlane;
        float end = FogRange(settings).end;
        return end > nearClipPlane ? MathF.Min(farClipPlane, end) : farClipPlane;
    }

    /// <summary>The scene's fog for this camera: with a nearer <see cref="fogDistance"/> both ends move in by the
    /// same factor, so the fog keeps its depth and the street fades out rather than stopping.</summary>
    public (float start, float end) FogRange(RenderSettings settings)
    {
        if (fogDistance <= 0f || fogDistance >= settings.fogEnd || settings.fogEnd <= 0f) return (settings.fogStart, settings.fogEnd);
        float k = fogDistance / settings.fogEnd;
        return (settings.fogStart * k, fogDistance);
    }

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Screen pixel (x right, y down) of a world point, and its distance in front of the camera in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var size = ScreenSize;
        float f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        float z = v.Z;
        float w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float ndcX = v.X * f / aspect / w;
        float ndcY = v.Y * f / w;
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, z);
    }

    /// <summary>
    /// The world point seen at screen pixel (x, y) (y down) at depth z in front of the camera: the inverse of
    /// <see cref="WorldToScreenPoint"/>. Lets 3D effects fly to a point of the screen UI.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = ScreenSize;
        float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        float ndcX = screen.X / size.X * 2f - 1f;
        float ndcY = 1f - screen.Y / size.Y * 2f;
        var view = new Vector3(ndcX * tan * aspect * screen.Z, ndcY * tan * screen.Z, screen.Z);
        var t = transform;
        return t.position + Vector3.Transform(view, t.rotation);
    }

    /// <summary>A ray from the near plane through the screen pixel <paramref name="screen"/> (y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        float ndcX = screen.X / size.X * 2f - 1f;
        float ndcY = 1f - screen.Y / size.Y * 2f;
        var local = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        var t = transform;
        var rot = t.rotation;
        var dir = Vector3.Normalize(Vector3.Transform(local, rot));
        var origin = t.position + Vector3.Transform(local * nearClipPlane, rot);
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>True when the world-space box is at least partly inside the view volume.</summary>
    public bool IsVisible(Bounds box) => new Frustum(worldToCameraMatrix * projectionMatrix).Intersects(box);

    int IRenderListItem.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    internal override void Activate() { base.Activate(); RenderScene.Of(this).Cameras.Add(this); }
    internal override void Deactivate() { RenderScene.Of(this).Cameras.Remove(this); base.Deactivate(); }
    internal override void ResetForClone(SceneObject newOwner) { base.ResetForClone(newOwner); _renderSlot = -1; }
}
