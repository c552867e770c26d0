namespace Fletch.Engine.Tweens;

/// <summary>
/// Easing curves: each maps the fraction of a pass in [0, 1] to a progress value that starts at
/// 0 and ends at 1 (elastic and back overshoot in between). The default of new tweens is
/// <see cref="TweenEngine.DefaultEase"/>, <see cref="OutQuad"/> unless changed.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Blinks between start and end in <see cref="Easing.FlashSwings"/> straight swings, ending at the end.</summary>
    Flash,
    /// <summary>As <see cref="Flash"/>, each swing easing in.</summary>
    InFlash,
    /// <summary>As <see cref="Flash"/>, each swing easing out.</summary>
    OutFlash,
    /// <summary>As <see cref="Flash"/>, each swing easing in and out.</summary>
    InOutFlash,
}
