namespace Corvane.Engine.Animations;

/// <summary>
/// Plays another controller's state machines with some of its clips swapped, by the name of the clip replaced, so
/// that one set of states serves several characters.
/// </summary>
[Script]
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip?> overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController(RuntimeAnimatorController? controller = null)
        : base("")
    {
        RuntimeAnimatorController = controller;
    }

    /// <summary>The controller whose states play; an override of an override plays the innermost one's.</summary>
    [Script]
    public RuntimeAnimatorController? RuntimeAnimatorController { get; set; }

    /// <summary>
    /// The clip that plays for the base controller's clip of that name; setting null, or the clip itself, plays the
    /// original again.
    /// </summary>
    [Script]
    public AnimationClip? this[string originalName]
    {
        get => overrides.TryGetValue(originalName, out var clip) ? clip : FindOriginal(originalName);
        set
        {
            if (value is null)
                overrides.Remove(originalName);
            else
                overrides[originalName] = value;
        }
    }

    [Script]
    public override AnimationClip[] AnimationClips
    {
        get
        {
            var originals = RuntimeAnimatorController?.AnimationClips ?? [];
            var clips = new AnimationClip[originals.Length];
            for (var i = 0; i < originals.Length; i++)
                clips[i] = ClipFor(originals[i]) ?? originals[i];
            return clips;
        }
    }

    internal override AnimatorController? Definition =>
        RuntimeAnimatorController is { IsDestroyed: false } inner ? inner.Definition : null;

    internal override AnimationClip? ClipFor(AnimationClip? original)
    {
        var inner = RuntimeAnimatorController?.ClipFor(original) ?? original;
        if (original is not null && overrides.TryGetValue(original.Name, out var swapped) && swapped is { IsDestroyed: false })
            return swapped;
        return inner;
    }

    private AnimationClip? FindOriginal(string name)
    {
        foreach (var clip in RuntimeAnimatorController?.AnimationClips ?? [])
        {
            if (clip.Name == name)
                return clip;
        }

        return null;
    }
}
