using Corvane.Engine.Assets;

namespace Corvane.Engine.Animations;

/// <summary>What an animator plays: a controller of its own, or an override of one that swaps its clips.</summary>
[Script]
public abstract class RuntimeAnimatorController : Asset
{
    protected RuntimeAnimatorController(string name)
        : base(name)
    {
    }

    /// <summary>The controller whose layers, states and parameters play.</summary>
    internal abstract AnimatorController? Definition { get; }

    /// <summary>Every clip that the states play, each once, in the order the states name them.</summary>
    [Script]
    public abstract AnimationClip[] AnimationClips { get; }

    /// <summary>The clip that a state plays in place of <paramref name="original"/>.</summary>
    internal abstract AnimationClip? ClipFor(AnimationClip? original);
}
