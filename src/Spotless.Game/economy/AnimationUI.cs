using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Economy;

/// <summary>
/// The HUD's tanker gauge: a slider and an "N/M" text, M the tanker's display capacity. The slider glides
/// toward the tanker's fill every frame in 32-bit floats, so from below it settles a few float steps short
/// (59/120 at half, 119/120 when full); the HUD can also jump-start it with a short tween and a pulse.
/// </summary>
public sealed class AnimationUI : Behaviour
{
    public TankerController? tanker;
    public Slider? slider;
    public float animationValue;
    /// <summary>The running value tween of <see cref="SetAnimation"/>.</summary>
    public TweenHandle sequence;
    public System.Numerics.Vector3 intialScale;
    /// <summary>The running pulse of <see cref="SetAnimation"/>.</summary>
    public TweenHandle Tween;
    public Text? textSlider;
    public List<SceneObject> listSlider = new();
    /// <summary>Hide the gauge while the tanker is empty.</summary>
    public bool currentActive;
    public bool isBonusLevel;
    public bool activeSlider = true;
    public bool isClosed;

    [NotCopied] private Action<float>? _writeSlider;

    // Own parts are taken when the gauge is created: the HUD's first-frame jump-start may run before this
    // gauge's Start, and a pulse from a zero base scale would shrink the gauge away.
    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        intialScale = transform.localScale;
    }

    protected override void Start()
    {
        tanker = Objects.FindFirst<TankerController>();
        var game = GameManager.Instance;
        if (game.Alive()) game.onCapacityEvent.AddListener(UpgradeCapacity);
    }

    protected override void Update()
    {
        if (!tanker.Alive() || isClosed || isBonusLevel || !slider.Alive()) return;
        float v = slider.value;
        float f = tanker.sliderAmountTanker;
        float t = Math.Clamp(2f * Time.deltaTime, 0f, 1f);
        v += (f - v) * t;
        slider.value = v;
        int n = (int)(tanker.TankerSliderCapacity * slider.value);
        SetText(n);
        if (!currentActive) return;
        if (n <= 0 && activeSlider) SetActiveSlider(false, false);
        else if (n > 0 && !activeSlider) SetActiveSlider(true, false);
    }

    /// <summary>Shows "n/M", n kept within 0 and M truncated to a whole number.</summary>
    public void SetText(int n)
    {
        if (!textSlider.Alive()) return;
        float m = tanker.Alive() ? tanker.TankerSliderCapacity : 0f;
        int shown = n < 0 ? 0 : Math.Min(n, (int)m);
        textSlider.SetValues(shown, null, "/", m);
    }

    /// <summary>Shows or hides the gauge's parts (never in a bonus level); <paramref name="closed"/> freezes the glide.</summary>
    public void SetActiveSlider(bool active, bool closed)
    {
        bool shown = active && !isBonusLevel;
        isClosed = closed;
        foreach (var part in listSlider)
            if (part.Alive()) part.SetActive(shown);
        activeSlider = shown;
    }

    /// <summary>Marks the level as a bonus level: the gauge stops and stays hidden.</summary>
    public void UpdateBonusLevel()
    {
        isBonusLevel = true;
        SetActiveSlider(false, isClosed);
    }

    /// <summary>Tweens the slider to <paramref name="value"/> in 0.15 s and pulses the gauge out and back.</summary>
    public void SetAnimation(float value)
    {
        sequence.Kill();
        Tween.Complete();
        float from = animationValue;
        animationValue = Math.Clamp(value, 0f, 1f);
        sequence = Spotless.Engine.Tween.Float(from, value, 0.15f, _writeSlider ??= WriteSlider)
            .SetEase(Ease.OutSine).SetTarget(this);
        Tween = transform.TweenScale(intialScale * 1.03f, 0.15f)
            .SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo).SetLatePhase();
    }

    /// <summary>Rewrites the text for the new display capacity; the arguments are not needed.</summary>
    public void UpgradeCapacity(int level, bool active)
    {
        if (!tanker.Alive()) return;
        SetText((int)(tanker.sliderAmountTanker * tanker.TankerSliderCapacity));
    }

    private void WriteSlider(float v)
    {
        if (slider.Alive()) slider.value = v;
    }
}
