using System.Globalization;
using Corvane.Engine.Tweens;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>Counting numbers for scripts, as members of the text.</summary>
[Script("Corvane")]
public static class TestExtensions
{
    /// <summary>Counts the text through whole numbers from <paramref name="from"/> to <paramref name="to"/>.</summary>
    [Script]
    public static Tween DoNumberTo(this Text text, int from, int to, float duration, Action? complete) =>
        Tweening.FromTo(from, to, duration, v => text.Content = v.ToString(CultureInfo.InvariantCulture), text)
            .OnDone(complete);

    /// <summary>
    /// Runs a float from <paramref name="from"/> to <paramref name="to"/> for the script's own use; the text is left alone.
    /// </summary>
    [Script]
    public static Tween DoFloatNumberTo(this Text text, float from, float to, float duration, Action? complete,
        Action<float>? onUpdate) =>
        Tweening.FromTo(from, to, duration, v => onUpdate?.Invoke(v), text).OnDone(complete);
}
