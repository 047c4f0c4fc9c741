namespace Spotless.Engine;

/// <summary>
/// A filled rectangle: solid, with rounded corners, or textured with <see cref="sprite"/> (a file under
/// content/textures, tinted by the colour). With <see cref="filled"/> only <see cref="fillAmount"/> of it is
/// drawn, for progress bars and star badges.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Texture file name under content/textures, or null for a plain colour.</summary>
    public string? sprite;
    /// <summary>
    /// Optional look of the image beyond its colour. A material with the float "_Size" makes it a frosted
    /// pane: the platform draws, inside its rectangle, a blur of everything drawn before it (the 3D view and
    /// the UI behind), "_Size" setting the blur strength (0 is no blur), tinted by the colour.
    /// </summary>
    public Material? material;

    public const string BlurSizeProperty = "_Size";

    /// <summary>Drawn as a frosted pane rather than a plain rectangle.</summary>
    public bool isFrosted => material is not null && material.HasFloat(BlurSizeProperty);

    /// <summary>The blur strength the platform draws, 0 when the image is not a frosted pane.</summary>
    public float blurSize => material is not null && material.HasFloat(BlurSizeProperty) ? MathF.Max(0f, material.GetFloat(BlurSizeProperty)) : 0f;

    /// <summary>Corner radius in reference pixels (clamped to half the shorter side when drawn).</summary>
    public float cornerRadius;
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect;
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: unused.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>Share drawn when <see cref="filled"/>, kept in [0, 1].</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
