/*
 * Tweens the object's local scale from pointer events, both of which go through one method that
 * keeps a single tween. Creation switches off the button's own transition and, in play only, sees
 * that the object can receive the pointer.
 */
using Corvane.Engine.Physics;
using Corvane.Engine.Tweens;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Input;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>Presses a button down in scale while a finger holds it, and lets it spring back on release.</summary>
[Script("Corvane")]
public sealed class ButtonClickScale : Component, IPointerDownHandler, IPointerUpHandler
{
    private const float Seconds = 0.05f;

    [Script, Stored] public float ClickUpScale = 1f;
    [Script, Stored] public float ClickDownScale = 0.9f;

    private Tween? scaling;

    public void OnPointerDown(PointerEventData eventData)
    {
        // Only the press checks that the control is usable; a release scales back even if the
        // control was disabled while held.
        if (Get<Selectable>() is { Interactable: true })
            ScaleTo(ClickDownScale);
    }

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(ClickUpScale);

    protected override void OnCreate()
    {
        if (Get<Button>() is { } button)
            button.Transition = Transition.None;
        if (!Application.IsPlaying)
            return;

        // Something must take the pointer: the object's own graphic, or an invisible catcher.
        if (Get<Graphic>() is { } graphic)
            graphic.RaycastTarget = true;
        else if (Get<PolygonCollider2D>() is not null)
            SceneObject.GetOrAdd<UIBlockPolygon>();
        else
            SceneObject.GetOrAdd<UIBlock>();
    }

    protected override void OnDisable()
    {
        // The tween must go first, or its next step would overwrite the resting scale set here,
        // which is ClickUpScale and not the scale found at creation.
        scaling?.Kill();
        scaling = null;
        Transform.LocalScale = new Vector3(ClickUpScale);
    }

    private void ScaleTo(float scale)
    {
        scaling?.Kill();
        scaling = Transform.TweenScale(scale, Seconds);
    }
}
