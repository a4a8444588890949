using Corvane.Engine.Tweens;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// A toggle that slides a row of buttons open or shut: each button's width grows to <c>normalWidth</c> or shrinks to
/// minus <c>spaceing</c>, and what moves with it slides and fades in or out, on unscaled time, so the row moves while
/// the game is paused. Toggling mid-slide starts from where the slide stopped. The toggle's own red dot shows when any
/// open button's dot does.
/// </summary>
[Script("Game")]
public sealed class ShrinkButton : Component
{
    /// <summary>The open width of each row button.</summary>
    [Stored] private int normalWidth;

    /// <summary>The shut width is minus this.</summary>
    [Stored] private int spaceing;

    /// <summary>Seconds of a slide.</summary>
    [Stored] private float changeTime = 0.5f;

    [Stored] private SceneObject? redPoint;
    [Stored] private ShrinkTransList[] transList = [];

    private readonly List<Tween> tweenList = [];
    private Toggle? toggle;

    /// <summary>Stops every running slide where it is.</summary>
    [Script]
    public void ClearTween()
    {
        foreach (var tween in tweenList)
            tween.Kill(false);
        tweenList.Clear();
    }

    /// <summary>1 when a row button that is shown has its own red dot showing, else 0.</summary>
    [Script]
    public int GetRedPoint()
    {
        foreach (var row in transList ?? [])
        {
            if (row?.GetRedPointObj() is { IsDestroyed: false, ActiveSelf: true }
                && row.GetGameObj() is { IsDestroyed: false, ActiveInHierarchy: true })
                return 1;
        }

        return 0;
    }

    [Script]
    public void CheckRedPoint()
    {
        if (!redPoint.IsMissing)
            redPoint!.SetActive(GetRedPoint() == 1);
    }

    protected override void OnStart()
    {
        toggle = Get<Toggle>();
        if (toggle is null)
        {
            Log.Error($"ShrinkButton on {SceneObject.Name} has no toggle; it stays still.", this);
            return;
        }

        ShrinkOrUnShrink(toggle.IsOn);
        toggle.OnValueChanged.AddListener(ToggleIsOnChange);
    }

    protected override void OnDestroy() => ClearTween();

    private void ToggleIsOnChange(bool on)
    {
        ClearTween();
        ShrinkOrUnShrink(on);
        if (on)
            CheckRedPoint();
    }

    private void ShrinkOrUnShrink(bool on)
    {
        var width = on ? normalWidth : -spaceing;
        var half = normalWidth / 2;
        var slide = on ? -half : 0;
        foreach (var row in transList ?? [])
        {
            if (row?.GetGameObj() is not { IsDestroyed: false } button
                || row.GetMoveObj() is not { IsDestroyed: false } move
                || move.Transform is not RectTransform moveRect
                || button.Transform is not RectTransform buttonRect)
                continue;
            var group = button.Get<CanvasGroup>();

            // The slide steps first, so the fade that follows the growth reads where the slide is this frame.
            var glide = Tweening.To(() => moveRect.AnchoredPosition.X,
                    x => moveRect.AnchoredPosition = new Vector2(x, moveRect.AnchoredPosition.Y), slide, changeTime,
                    moveRect)
                .WithEase(Tween.DefaultEase)
                .WithUnscaledTime();

            var grow = Tweening.To(() => buttonRect.SizeDelta.X,
                    x => buttonRect.SizeDelta = new Vector2(x, buttonRect.SizeDelta.Y), width, changeTime, buttonRect)
                .WithEase(Ease.InOutQuad)
                .WithUnscaledTime();
            if (group is not null)
            {
                // Half a width of 0 or 1 has no span to fade over: the alpha is left as it is.
                grow.OnStep(() =>
                {
                    if (half > 0 && !group.IsDestroyed)
                        group.Alpha = MathF.Abs(moveRect.AnchoredPosition.X) / half;
                });
            }

            if (on)
                move.SetActive(true);
            else
                glide.OnDone(() => move.SetActive(false));
            tweenList.Add(grow);
            tweenList.Add(glide);
        }
    }
}
