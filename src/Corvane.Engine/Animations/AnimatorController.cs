namespace Corvane.Engine.Animations;

/// <summary>
/// Layered state machines over clips, with the parameters that drive their transitions. Its source is a JSON file
/// (docs/content.md, "Animator controllers"); code may build one too. It holds no per-animator state: animators
/// keep their own times, parameters and behaviour copies.
/// </summary>
[Script]
public sealed class AnimatorController : RuntimeAnimatorController
{
    public AnimatorController(string name = "")
        : base(name)
    {
    }

    public List<AnimatorParameter> Parameters { get; } = [];

    public List<AnimatorControllerLayer> Layers { get; } = [];

    internal override AnimatorController Definition => this;

    [Script]
    public override AnimationClip[] AnimationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var layer in Layers)
            {
                foreach (var state in layer.States)
                {
                    if (state.Clip is { } clip && !clips.Contains(clip))
                        clips.Add(clip);
                }
            }

            return [.. clips];
        }
    }

    /// <summary>The index of the parameter of that name hash, or -1.</summary>
    public int ParameterIndex(int nameHash)
    {
        for (var i = 0; i < Parameters.Count; i++)
        {
            if (Parameters[i].NameHash == nameHash)
                return i;
        }

        return -1;
    }

    internal override AnimationClip? ClipFor(AnimationClip? original) => original;
}
