/*
 * Lists the kinds of motion that a scroller's jump can have and translates them for the tween
 * library. ToEase matches member by member, so the numbers of this enum and of Ease need not
 * agree. A caller has to deal with Immediate itself before asking for a curve.
 */
using Corvane.Engine.Tweens;

namespace Corvane.Engine.UI.Controls.Recycling;

/// <summary>How a scroller's jump moves: at once, or over its time along one of the standard curves.</summary>
[Script]
public enum ScrollerTweenType
{
    /// <summary>
    /// Zero, so a field that was never set jumps without a tween. ToEase has no arm for it, and its
    /// fallback would give Linear.
    /// </summary>
    Immediate = 0,
    Linear = 1,
    /// <summary>
    /// From here the values count on from Linear: InQuad is 2, OutQuad 3, and so on up to
    /// InOutBounce at 31. A member put in the middle shifts the later ones, which changes the
    /// meaning of a number already held elsewhere.
    /// </summary>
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

/// <summary>
/// A new kind needs its own arm in the switch here; without one it compiles and quietly runs as
/// Linear.
/// </summary>
internal static class ScrollerTweenTypes
{
    /// <summary>
    /// The curve of a kind other than <see cref="ScrollerTweenType.Immediate"/>, by name: each kind is the ease that it
    /// is named for, whatever order either list keeps.
    /// </summary>
    public static Ease ToEase(this ScrollerTweenType kind) => kind switch
    {
        ScrollerTweenType.Linear => Ease.Linear,
        ScrollerTweenType.InQuad => Ease.InQuad,
        ScrollerTweenType.OutQuad => Ease.OutQuad,
        ScrollerTweenType.InOutQuad => Ease.InOutQuad,
        ScrollerTweenType.InCubic => Ease.InCubic,
        ScrollerTweenType.OutCubic => Ease.OutCubic,
        ScrollerTweenType.InOutCubic => Ease.InOutCubic,
        ScrollerTweenType.InQuart => Ease.InQuart,
        ScrollerTweenType.OutQuart => Ease.OutQuart,
        ScrollerTweenType.InOutQuart => Ease.InOutQuart,
        ScrollerTweenType.InQuint => Ease.InQuint,
        ScrollerTweenType.OutQuint => Ease.OutQuint,
        ScrollerTweenType.InOutQuint => Ease.InOutQuint,
        ScrollerTweenType.InSine => Ease.InSine,
        ScrollerTweenType.OutSine => Ease.OutSine,
        ScrollerTweenType.InOutSine => Ease.InOutSine,
        ScrollerTweenType.InExpo => Ease.InExpo,
        ScrollerTweenType.OutExpo => Ease.OutExpo,
        ScrollerTweenType.InOutExpo => Ease.InOutExpo,
        ScrollerTweenType.InCirc => Ease.InCirc,
        ScrollerTweenType.OutCirc => Ease.OutCirc,
        ScrollerTweenType.InOutCirc => Ease.InOutCirc,
        ScrollerTweenType.InBack => Ease.InBack,
        ScrollerTweenType.OutBack => Ease.OutBack,
        ScrollerTweenType.InOutBack => Ease.InOutBack,
        ScrollerTweenType.InElastic => Ease.InElastic,
        ScrollerTweenType.OutElastic => Ease.OutElastic,
        ScrollerTweenType.InOutElastic => Ease.InOutElastic,
        ScrollerTweenType.InBounce => Ease.InBounce,
        ScrollerTweenType.OutBounce => Ease.OutBounce,
        ScrollerTweenType.InOutBounce => Ease.InOutBounce,
        _ => Ease.Linear,
    };
}
