namespace Spotless.Engine;

public enum ShadowQuality { Off, Low, High }

/// <summary>
/// The player's choices that the platform applies: vibration (the haptics facade drops pulses while it is
/// off), and the window and renderer options that the desktop reads every frame and applies when
/// <see cref="version"/> moves. Sound and volumes live on the <see cref="AudioService"/>, the UI scale on
/// <see cref="UiSystem.scale"/>. Who stores these across runs is the game's business.
/// </summary>
public sealed class PlayerSettings
{
    private bool _vibration = true, _fullscreen, _vsync = true, _screenEffects = true;
    private ShadowQuality _shadowQuality = ShadowQuality.High;
    private float _renderScale = 1f;

    /// <summary>The smallest <see cref="renderScale"/>.</summary>
    public const float MinRenderScale = 0.25f;

    /// <summary>Bumped on every change, so the platform can apply settings only when they moved.</summary>
    public int version { get; private set; }

    public bool vibration { get => _vibration; set => Set(ref _vibration, value); }
    public bool fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }
    public bool vsync { get => _vsync; set => Set(ref _vsync, value); }
    /// <summary>Full-screen image passes on cameras; off shows the plain picture.</summary>
    public bool screenEffects { get => _screenEffects; set => Set(ref _screenEffects, value); }

    public ShadowQuality shadowQuality
    {
        get => _shadowQuality;
        set => Set(ref _shadowQuality, Enum.IsDefined(value) ? value : ShadowQuality.High);
    }

    /// <summary>Share of the window's width and height the 3D scene is drawn at, from <see cref="MinRenderScale"/>
    /// to 1; the UI always draws at the window's full size. Below 1 helps a slow machine hold its frame rate.</summary>
    public float renderScale
    {
        get => _renderScale;
        set => Set(ref _renderScale, float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f);
    }

    private void Set<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        version++;
    }
}
