using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Layout;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// A toggle of an accordion list whose content panel opens while it is on. In an accordion that tweens, the panel
/// grows from nothing to its laid-out height, or shrinks to nothing and hides, starting a frame after the change so
/// that the layout has placed it; an opening panel in a scroll view is then glided into view.
/// </summary>
[Script("Corvane")]
public sealed class AccordionElement : Toggle
{
    /// <summary>Scroll positions a second at which an opened panel glides into view.</summary>
    private const float GlideSpeed = 2.5f;

    /// <summary>The panel that opens and closes.</summary>
    [Stored] private LayoutElement? content;

    private HorizontalOrVerticalLayoutGroup? contentLayout;
    private Accordion? accordion;
    private ScrollRect? scrollRect;
    private RectTransform? scrollTransform;
    private float layoutSpacing;

    /// <summary>Heights at the start and end of the running animation; a start of -1 means not yet prepared.</summary>
    private float tweenFrom = -1f;

    private float tweenTo;
    private float spacingFrom;
    private float spacingTo;

    /// <summary>Whether the panel shows when the animation ends.</summary>
    private bool tweenActive;

    /// <summary>Seconds left of the animation; -1 when none runs.</summary>
    private float tween = -1f;

    /// <summary>The vertical scroll position to glide to; -1 when none.</summary>
    private float normalizePosition = -1f;

    /// <summary>The frame of the change that started the animation.</summary>
    private int tweenFrame;

    private Action<bool>? changed;

    /// <summary>Shows the toggle's current state again.</summary>
    [Script]
    public void Refresh() => OnStateChanged(IsOn);

    /// <summary>The content's height as the layout would give it on its own; 0 without content.</summary>
    public float GetExpandedHeight()
    {
        if (content.IsMissing)
            return 0f;
        var kept = content!.PreferredHeight;
        content.PreferredHeight = -1f;
        var height = LayoutUtility.GetPreferredHeight((RectTransform)content.Transform);
        content.PreferredHeight = kept;
        return height;
    }

    public void SetHeight(float height)
    {
        if (!content.IsMissing)
            content!.PreferredHeight = height;
    }

    /// <summary>Sets a glide that brings this element and its panel into the scroll view's viewport.</summary>
    public void AdjustScroll(ScrollRect scroll)
    {
        if (scroll.Content is not { } list || content.IsMissing)
            return;
        var spacing = list.SceneObject.Get<HorizontalOrVerticalLayoutGroup>() is { } layout ? layout.Spacing : 0f;
        var total = 0f;
        var top = 0f;
        var bottom = 0f;
        var first = true;
        for (var i = 0; i < list.ChildCount; i++)
        {
            var child = list.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy || child is not RectTransform rect)
                continue;
            if (!first)
                total += spacing;
            first = false;
            if (Transform.IsChildOf(child))
                top = total;
            total += LayoutUtility.GetPreferredHeight(rect);
            if (content!.Transform.IsChildOf(child))
                bottom = total;
        }

        var view = (scroll.Viewport ?? scrollTransform ?? scroll.SceneObject.Get<RectTransform>())!.Rect.Height;
        var overflow = total - view;
        if (overflow <= 0f)
            return;
        var visibleTop = overflow * (1f - scroll.VerticalNormalizedPosition);
        var visibleBottom = visibleTop + view;
        if (top >= visibleTop && bottom <= visibleBottom)
            return;
        // A panel that fits is aligned at the viewport's bottom, a taller one at its top.
        var t = bottom - top < view ? (bottom - view) / overflow : top / overflow;
        normalizePosition = Math.Clamp(1f - t, 0f, 1f);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!content.IsMissing)
        {
            contentLayout = content!.SceneObject.Get<HorizontalOrVerticalLayoutGroup>();
            layoutSpacing = contentLayout?.Spacing ?? 0f;
        }

        Transition = Engine.UI.Controls.Transition.None;
        ToggleTransition = ToggleTransition.None;
        accordion = GetInParent<Accordion>(includeInactive: true);
        scrollRect = GetInParent<ScrollRect>(includeInactive: true);
        scrollTransform = scrollRect?.SceneObject.Get<RectTransform>();
        OnValueChanged.AddListener(changed ??= OnStateChanged);
        OnStateChanged(IsOn);
    }

    protected override void OnUpdate()
    {
        if (!Application.IsPlaying)
            return;
        if (Group is { } group && !IsOn && group.AnyTogglesOn())
            normalizePosition = -1f;
        Glide();
        if (tween < 0f)
            return;
        if (tweenFrom < 0f && Time.FrameCount > tweenFrame)
            Prepare();
        if (tweenFrom < 0f)
            return;

        var duration = accordion.IsMissing ? 0f : accordion!.TransitionDuration;
        var a = duration > 0f ? Math.Clamp(tween / duration, 0f, 1f) : 0f;
        SetHeight(tweenTo + (tweenFrom - tweenTo) * a);
        if (contentLayout is not null)
            contentLayout.Spacing = spacingTo + a * (spacingFrom - spacingTo);
        tween -= Time.Delta;
        if (tween <= 0f)
        {
            SetHeight(tweenTo);
            content?.SceneObject.SetActive(tweenActive);
            tween = -1f;
        }

        if (tweenActive && !scrollRect.IsMissing)
            AdjustScroll(scrollRect!);
    }

    private void OnStateChanged(bool on)
    {
        if (content.IsMissing)
            return;
        if (!accordion.IsMissing && accordion!.Tweens)
        {
            tween = accordion.TransitionDuration;
            tweenFrame = Time.FrameCount;
            tweenFrom = -1f;
            if (on)
                content!.SceneObject.SetActive(true);
            return;
        }

        content!.SceneObject.SetActive(on);
        content.PreferredHeight = on ? -1f : 0f;
    }

    /// <summary>Moves the scroll view a step towards the position set to glide to.</summary>
    private void Glide()
    {
        if (normalizePosition < 0f || scrollRect.IsMissing)
            return;
        var step = GlideSpeed * Time.Delta;
        var position = scrollRect!.VerticalNormalizedPosition;
        if (MathF.Abs(position - normalizePosition) <= step)
        {
            scrollRect.VerticalNormalizedPosition = normalizePosition;
            normalizePosition = -1f;
            return;
        }

        scrollRect.VerticalNormalizedPosition = position + MathF.Sign(normalizePosition - position) * step;
    }

    /// <summary>Takes the heights and spacings of the animation, once the layout has had a frame after the change.</summary>
    private void Prepare()
    {
        var expanded = GetExpandedHeight();
        if (IsOn)
        {
            (tweenFrom, tweenTo) = (0f, expanded);
            (spacingFrom, spacingTo) = (0f, layoutSpacing);
            tweenActive = true;
        }
        else
        {
            (tweenFrom, tweenTo) = (expanded, 0f);
            (spacingFrom, spacingTo) = (layoutSpacing, 0f);
            tweenActive = false;
        }
    }
}
