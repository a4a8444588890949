using Corvane.Engine.Tweens;
using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// Slides a panel's elements in each time the panel is shown: every item jumps by its distance away from where it is
/// laid out and glides back on the game clock, fading in as well when it asks to. The play waits for the end of the
/// frame's updates, so a position set right after showing the panel is where the slide ends. Showing the panel again
/// mid-entrance first puts the sliding elements where they were going.
/// </summary>
[Script("Corvane")]
public sealed class UITweener : Component
{
    [Stored] private RectTransform? rect;

    /// <summary>A play is due at the end of the frame's updates.</summary>
    [Stored] private bool play;

    [Stored] private UITweenerItem[]? itemList;

    private readonly List<Tween> tweenerList = [];

    /// <summary>The elements that play; null plays nothing.</summary>
    public UITweenerItem[]? ItemList { get => itemList; set => itemList = value; }

    /// <summary>The slides and fades still running.</summary>
    public int RunningCount => tweenerList.Count;

    /// <summary>Starts every item's entrance now.</summary>
    [Script]
    public void Play()
    {
        if (itemList is null)
            return;

        FinishRunning();
        foreach (var item in itemList)
        {
            if (item?.TargetRect is not { } target)
            {
                Log.Warning("UITweener: an item has no target and is skipped", this);
                continue;
            }

            Start(item, target);
        }
    }

    protected override void OnCreate() => rect ??= Get<RectTransform>();

    protected override void OnEnable() => play = true;

    protected override void OnLateUpdate()
    {
        if (!play)
            return;
        play = false;
        Play();
    }

    protected override void OnDestroy()
    {
        foreach (var tween in tweenerList)
            tween.Kill();
        tweenerList.Clear();
    }

    /// <summary>
    /// Puts what is still sliding or fading at its end, so that a new entrance ends where the element is laid out, not
    /// where the last one had got to.
    /// </summary>
    private void FinishRunning()
    {
        while (tweenerList.Count > 0)
        {
            var tween = tweenerList[^1];
            tween.Kill(complete: true);
            tweenerList.Remove(tween);
        }
    }

    private void Start(UITweenerItem item, RectTransform target)
    {
        var end = target.AnchoredPosition;
        target.AnchoredPosition = item.StartOf(end);

        if (item.IsAlpha)
        {
            var group = target.SceneObject.GetOrAdd<CanvasGroup>();
            group.Alpha = 0f;
            Track(Tweening.To(() => group.Alpha, a => group.Alpha = a, 1f, item.MoveTime, group)
                .WithEase(item.AlphaEase));
        }

        Track(Tweening.To(() => target.AnchoredPosition, p => target.AnchoredPosition = p, end, item.MoveTime, target)
            .WithEase(item.Ease));
    }

    private void Track(Tween tween)
    {
        tweenerList.Add(tween);
        tween.OnDone(() =>
        {
            tween.Kill();
            tweenerList.Remove(tween);
        });
    }
}
