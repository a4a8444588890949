/*
 * Tweens a shadow's distance or colour by writing each value through a lambda to the matching
 * property; the completion callback goes straight to OnDone, with no closing write of the end
 * value here.
 */
using Corvane.Engine.Tweens;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>Shadow tweens for scripts, as members of the shadow effect.</summary>
[Script("Corvane")]
public static class ShadowExtensions
{
    [Script]
    public static Tween DoEffectDistance(this Shadow shadow, Vector2 from, Vector2 to, float duration, Action? complete) =>
        Tweening.FromTo(from, to, duration, v => shadow.EffectDistance = v, shadow).OnDone(complete);

    [Script]
    public static Tween DoEffectColor(this Shadow shadow, Color from, Color to, float duration, Action? complete) =>
        Tweening.FromTo(from, to, duration, v => shadow.EffectColor = v, shadow).OnDone(complete);
}
