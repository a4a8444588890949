using Corvane.Engine.Tweens;

namespace Corvane.Engine.UI.Controls.Recycling;

/// <summary>How a scroller's jump moves: at once, or over its time along one of the standard curves.</summary>
[Script]
public enum ScrollerTweenType
{
    Immediate = 0,
    Linear = 1,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

internal static class ScrollerTweenTypes
{
    /// <summary>The curve of a kind other than <see cref="ScrollerTweenType.Immediate"/>; the kinds follow the eases' order.</summary>
    public static Ease ToEase(this ScrollerTweenType kind) =>
        kind is > ScrollerTweenType.Immediate and <= ScrollerTweenType.InOutBounce
            ? (Ease)((int)kind - (int)ScrollerTweenType.Linear + (int)Ease.Linear)
            : Ease.Linear;
}
