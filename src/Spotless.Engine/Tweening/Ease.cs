namespace Spotless.Engine;

/// <summary>Penner easing curves by their standard names. Tweens started without one use <see cref="TweenService.DefaultEase"/>.</summary>
public enum Ease : byte
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType : byte
{
    /// <summary>Every loop runs from the start to the end again.</summary>
    Restart,
    /// <summary>Loops alternate direction, so an even number of loops ends where it began.</summary>
    Yoyo,
}
