using Corvane.Engine.Tweens;
using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>One element of a panel's entrance: what slides in, from where, how far, how and for how long.</summary>
[Script("Corvane")]
public sealed class UITweenerItem
{
    [Stored] private RectTransform? targetRect;
    [Stored] private MoveTypeEnum moveType;

    /// <summary>In anchored-position units.</summary>
    [Stored] private uint distance;

    [Stored] private Ease ease = Tween.DefaultEase;

    /// <summary>Also fade the element in, through its canvas group.</summary>
    [Stored] private bool isAlpha;

    [Stored] private Ease alphaEase = Tween.DefaultEase;

    /// <summary>Seconds of both the slide and the fade.</summary>
    [Stored] private float moveTime;

    public UITweenerItem()
    {
    }

    public UITweenerItem(RectTransform? targetRect, MoveTypeEnum moveType, uint distance, float moveTime,
        Ease ease = Tween.DefaultEase, bool isAlpha = false, Ease alphaEase = Tween.DefaultEase)
    {
        this.targetRect = targetRect;
        this.moveType = moveType;
        this.distance = distance;
        this.moveTime = moveTime;
        this.ease = ease;
        this.isAlpha = isAlpha;
        this.alphaEase = alphaEase;
    }

    [Script] public RectTransform? TargetRect => targetRect;

    [Script] public MoveTypeEnum MoveType => moveType;

    [Script] public uint Distance => distance;

    [Script] public Ease Ease => ease;

    [Script] public bool IsAlpha => isAlpha;

    [Script] public Ease AlphaEase => alphaEase;

    [Script] public float MoveTime => moveTime;

    /// <summary>Where the slide starts for an element laid out at <paramref name="end"/>.</summary>
    public Vector2 StartOf(Vector2 end) => moveType switch
    {
        MoveTypeEnum.LeftToRight => end with { X = end.X - distance },
        MoveTypeEnum.RightToLeft => end with { X = end.X + distance },
        MoveTypeEnum.TopToDown => end with { Y = end.Y + distance },
        MoveTypeEnum.DownToTop => end with { Y = end.Y - distance },
        _ => end,
    };
}
