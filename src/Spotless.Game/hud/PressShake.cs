using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Hud;

/// <summary>
/// The answer to a refused press (too little money), beside the refusal sound: the pressed element wiggles
/// sideways for a moment and settles exactly where it was. Added to the element when its panel starts (or on its first refusal); a press during a wiggle restarts
/// it from the resting place. Runs on scaled time, like the rest of the HUD's tweens.
/// </summary>
public sealed class PressShake : Behaviour
{
    public const float Seconds = 0.35f;
    /// <summary>Largest sideways offset, reference pixels.</summary>
    public const float Amplitude = 12f;
    private const float Swings = 3f;

    [NotCopied] private UiRect? _rect;
    [NotCopied] private Vector2 _rest;
    private float _elapsed = Seconds;

    public bool IsShaking => _elapsed < Seconds;

    /// <summary>Wiggles <paramref name="target"/>; nothing happens for an absent object or one without a UiRect.</summary>
    public static void Play(SceneObject? target) => Prepare(target)?.Restart();

    /// <summary>
    /// Gives <paramref name="target"/> its (idle) wiggle ahead of the first refusal, so that refusal adds no
    /// component in play; null for an absent object or one without a UiRect.
    /// </summary>
    public static PressShake? Prepare(SceneObject? target)
    {
        if (!target.Alive() || !target.GetComponent<UiRect>().Alive()) return null;
        var shake = target.GetComponent<PressShake>();
        return shake.Alive() ? shake : target.AddComponent<PressShake>();
    }

    private void Restart()
    {
        if (!_rect.Alive()) _rect = GetComponent<UiRect>();
        if (!_rect.Alive()) return;
        if (!IsShaking) _rest = _rect.anchoredPosition;
        _elapsed = 0f;
    }

    protected override void Update()
    {
        if (!IsShaking || !_rect.Alive()) return;
        _elapsed += Time.deltaTime;
        float t = MathF.Min(_elapsed / Seconds, 1f);
        float offset = t >= 1f ? 0f : MathF.Sin(t * Swings * 2f * MathF.PI) * Amplitude * (1f - t);
        _rect.anchoredPosition = _rest + new Vector2(offset, 0f);
    }

    protected override void OnDisable()
    {
        // A panel closed mid-wiggle must not leave its element off its place.
        if (IsShaking && _rect.Alive()) _rect.anchoredPosition = _rest;
        _elapsed = Seconds;
    }
}
