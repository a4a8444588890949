using Corvane.Engine.Tweens;
using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>A fade for scripts, as a member of the canvas group.</summary>
[Script("Corvane")]
public static class CanvasGroupExtensions
{
    /// <summary>Moves the group's alpha from <paramref name="initial"/> to <paramref name="to"/>.</summary>
    [Script]
    public static Tween DoAlpha(this CanvasGroup canvasGroup, float initial, float to, float duration) =>
        Tweening.FromTo(initial, to, duration, v => canvasGroup.Alpha = v, canvasGroup);
}
