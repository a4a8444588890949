using System.Collections;
using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Toggles;

/// <summary>
/// Shows and hides objects by the state of the toggle on its object, at once or by fading their canvas groups. A fade
/// runs on scaled time and is never cancelled: a later change fades beside it.
/// </summary>
[Script("Corvane")]
public sealed class ToggleActivator : ToggleStateComponent
{
    public enum TransitionModeEnum
    {
        Instant = 0,
        Fade = 1,
    }

    /// <summary>Shown when on, hidden when off.</summary>
    [Stored] private SceneObject?[] actives = [];

    /// <summary>Hidden when on, shown when off.</summary>
    [Stored] private SceneObject?[] deactives = [];

    /// <summary>Shown when the toggle turns on; left alone when it turns off.</summary>
    [Stored] private SceneObject?[] activesOnly = [];

    /// <summary>Hidden when the toggle turns off; left alone when it turns on.</summary>
    [Stored] private SceneObject?[] deactivesOnly = [];

    [Stored] private TransitionModeEnum transitionMode = TransitionModeEnum.Instant;

    /// <summary>Seconds of a fade.</summary>
    [Stored] private float transitionTime = 0.1f;

    public void OnToggleChanged(bool on)
    {
        TransitAll(actives, on);
        TransitAll(deactives, !on);
        if (on)
            TransitAll(activesOnly, true);
        else
            TransitAll(deactivesOnly, false);
    }

    protected override void Apply(bool on) => OnToggleChanged(on);

    protected override void OnCreate() => TakeToggle();

    protected override void OnStart() => Listen();

    protected override void OnEnable() => ApplyAgain();

    private void TransitAll(SceneObject?[]? objects, bool shown)
    {
        if (objects is null)
            return;
        foreach (var obj in objects)
        {
            if (!obj.IsMissing)
                Transit(obj!, shown);
        }
    }

    private void Transit(SceneObject obj, bool shown)
    {
        if (transitionMode == TransitionModeEnum.Fade && obj.Get<CanvasGroup>() is { } group)
        {
            obj.SetActive(true);
            // A fade needs the object in the tree and this component's own object awake to run its steps.
            if (obj.ActiveInHierarchy && SceneObject.ActiveInHierarchy)
            {
                StartRoutine(Fade(group, shown ? 1f : 0f, shown));
                return;
            }
        }

        obj.SetActive(shown);
    }

    private IEnumerator Fade(CanvasGroup group, float target, bool shown)
    {
        var start = group.Alpha;
        var duration = transitionTime;
        var left = duration;
        while (left > 0f)
        {
            yield return null;
            if (group.IsMissing)
                yield break;
            left -= Time.Delta;
            var t = Math.Clamp(1f - left / duration, 0f, 1f);
            group.Alpha = start + (target - start) * t;
        }

        if (group.IsMissing)
            yield break;
        // With no time to blend in, the group would otherwise keep the alpha it had, which may be none at all.
        if (duration <= 0f)
            group.Alpha = target;
        group.SceneObject.SetActive(shown);
    }
}
