using System.Collections;
using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Shows the bind's object while the result is true, at once or fading its canvas group.</summary>
[Script("Corvane")]
public sealed class UIVariableBindActive : UIVariableBindBool
{
    [Stored] private TransitionModeEnum transitionMode = TransitionModeEnum.Instant;

    /// <summary>Seconds of game time that a fade takes.</summary>
    [Stored] private float transitionTime = 0.1f;

    [Stored] private CanvasGroup? canvasGroup;

    /// <summary>How the object is shown and hidden.</summary>
    [Script("Corvane")]
    public enum TransitionModeEnum
    {
        Instant = 0,
        Fade = 1,
    }

    [Script]
    public TransitionModeEnum TransitionMode
    {
        get => transitionMode;
        set => transitionMode = value;
    }

    [Script]
    public float TransitionTime
    {
        get => transitionTime;
        set => transitionTime = value;
    }

    protected override void OnValueChanged()
    {
        var result = GetResult();
        if (transitionMode == TransitionModeEnum.Instant)
        {
            SceneObject.SetActive(result);
            return;
        }

        if (canvasGroup.IsMissing)
            canvasGroup = Get<CanvasGroup>();
        if (canvasGroup is null)
        {
            SceneObject.SetActive(result);
            return;
        }

        SceneObject.SetActive(true);

        // A routine cannot run on an object that an ancestor keeps inactive; the flag is then set without a fade.
        if (!SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(result);
            return;
        }

        StopAllRoutines();
        StartRoutine(TransiteFade(canvasGroup, result ? 1f : 0f, result));
    }

    private IEnumerator TransiteFade(CanvasGroup group, float alphaTarget, bool activeTarget)
    {
        var remaining = transitionTime;
        var start = group.Alpha;
        if (remaining > 0f)
        {
            yield return null;
            while (true)
            {
                remaining -= Time.Delta;
                var k = Math.Clamp(1f - remaining / transitionTime, 0f, 1f);
                group.Alpha = start + (alphaTarget - start) * k;
                if (remaining <= 0f)
                    break;
                yield return null;
            }
        }

        group.SceneObject.SetActive(activeTarget);
    }
}
