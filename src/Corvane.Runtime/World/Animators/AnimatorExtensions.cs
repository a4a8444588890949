using Corvane.Engine.Animations;
using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.World.Animators;

/// <summary>
/// The animator's events and clips as scripts reach them: listening and waiting go to the object's
/// <see cref="AnimatorEventDispatcher"/>, which the first of them adds, unsaved, when the object has none.
/// </summary>
[Script("Corvane")]
public static class AnimatorExtensions
{
    [Script]
    public static SignalHandle ListenEvent(this Animator animator, string eventName, AnimatorEventHandler handler) =>
        DispatcherOf(animator).ListenEvent(eventName, handler);

    [Script]
    public static Wait WaitEvent(this Animator animator, string eventName) => DispatcherOf(animator).WaitEvent(eventName);

    [Script]
    public static void WaitEvent(this Animator animator, string eventName, AnimatorEventHandler complete) =>
        DispatcherOf(animator).WaitEvent(eventName, complete);

    /// <summary>
    /// The clip that plays under <paramref name="name"/>: through an override controller, its stand-in for its
    /// base's clip of that name; otherwise the first of the controller's clips so named. Null without a controller.
    /// </summary>
    [Script]
    public static AnimationClip? GetAnimationClip(this Animator animator, string name)
    {
        var controller = animator.RuntimeAnimatorController;
        if (controller.IsMissing)
            return null;
        if (controller is AnimatorOverrideController overrides)
            return overrides[name];
        foreach (var clip in controller!.AnimationClips)
        {
            if (!clip.IsMissing && string.Equals(clip.Name, name, StringComparison.Ordinal))
                return clip;
        }

        return null;
    }

    private static AnimatorEventDispatcher DispatcherOf(Animator animator) =>
        animator.GetOrAddComponentDontSave<AnimatorEventDispatcher>();
}
