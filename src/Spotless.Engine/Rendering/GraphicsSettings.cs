namespace Spotless.Engine;

/// <summary>How much of the sun's shadows the renderer draws.</summary>
public enum ShadowQuality
{
    /// <summary>No shadows: the cheapest picture.</summary>
    Off,
    /// <summary>Shadows baked once per level for what never moves, and a hard-edged live map for what moves.</summary>
    Low,
    /// <summary>As low, with softer edges on both and a sharper live map.</summary>
    High,
}

/// <summary>
/// The player's picture settings, read by the desktop renderer every frame (so a change shows at once). A world
/// service: the settings panel writes it and keeps it in the stores; the renderer only reads it.
/// </summary>
public sealed class GraphicsSettings
{
    public const float MinRenderScale = 0.25f;

    private float _renderScale = 1f;

    public ShadowQuality shadows = ShadowQuality.High;

    /// <summary>Share of the window's width and height the 3D scene is drawn at (the UI stays at full size),
    /// between <see cref="MinRenderScale"/> and 1.</summary>
    public float renderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }
}
