namespace Spotless.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar with a value between <see cref="minValue"/> and <see cref="maxValue"/>: the painter draws the
/// background in <see cref="Graphic.color"/> and the filled share in <see cref="fillColor"/>, or drives
/// <see cref="fillImage"/>'s fill amount when one is given. Gauges are not interactable (the default);
/// an interactable slider follows the pointer while it is held on it.
/// </summary>
public sealed class Slider : Graphic
{
    private float _value;

    public Slider() { raycastTarget = false; color = new Color(0, 0, 0, 0.35f); }

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public Color fillColor = new(0.3f, 0.85f, 0.4f);
    public float cornerRadius;
    /// <summary>Inset of the fill inside the background, in reference pixels.</summary>
    public float fillPadding;
    /// <summary>When set, this image shows the fill (its fill amount follows the slider) and the painter draws no bar of its own.</summary>
    public Image? fillImage;
    public bool showHandle;
    public Color handleColor = Color.White;

    /// <summary>
    /// Kept within [min, max] (rounded when <see cref="wholeNumbers"/>). The range applies when the value is read,
    /// so content may set the value before or after the bounds.
    /// </summary>
    public float value
    {
        get
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            float v = Math.Clamp(_value, lo, hi);
            return wholeNumbers ? MathF.Round(v) : v;
        }
        set
        {
            _value = float.IsNaN(value) ? MathF.Min(minValue, maxValue) : value;
            if (fillImage.Alive()) fillImage.fillAmount = normalizedValue;
        }
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * value;
    }
}
