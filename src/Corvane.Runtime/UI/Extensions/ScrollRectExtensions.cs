/*
 * Tweens one axis of a scroll rectangle's normalized position. Both public methods hand Move a
 * setter for their axis, and Move uses it for the running values and for the final one.
 */
using Corvane.Engine.Tweens;
using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>Scrolls for scripts, as members of the scroll rectangle.</summary>
[Script("Corvane")]
public static class ScrollRectExtensions
{
    /// <summary>Moves the vertical normalized position, ending exactly on <paramref name="to"/>, then completes.</summary>
    [Script]
    public static Tween DoVerticalPosition(this ScrollRect scroll, float from, float to, float duration, Action? complete) =>
        Move(scroll, from, to, duration, complete, v => scroll.VerticalNormalizedPosition = v);

    [Script]
    public static Tween DoHorizontalPosition(this ScrollRect scroll, float from, float to, float duration,
        Action? complete) =>
        Move(scroll, from, to, duration, complete, v => scroll.HorizontalNormalizedPosition = v);

    private static Tween Move(ScrollRect scroll, float from, float to, float duration, Action? complete,
        Action<float> set) =>
        Tweening.FromTo(from, to, duration, set, scroll).OnDone(() =>
        {
            // The rectangle may be destroyed by the time the tween is done, so only the last write
            // is guarded; the completion callback runs either way.
            if (!scroll.IsMissing)
                set(to);
            complete?.Invoke();
        });
}
