namespace Corvane.Engine.Animations;

/// <summary>
/// A layer's current or next state as it stood when asked, by value: hashes, normalised time (which keeps growing
/// past 1, also in a state that does not loop), length, speeds and the loop flag.
/// </summary>
[Script(AllMembers = true)]
public readonly record struct AnimatorStateInfo(
    int ShortNameHash,
    int FullPathHash,
    int TagHash,
    float NormalizedTime,
    float Length,
    float Speed,
    float SpeedMultiplier,
    bool Loop)
{
    /// <summary>The hash of the state's name alone; the same as <see cref="ShortNameHash"/>.</summary>
    public int NameHash => ShortNameHash;

    /// <summary>Whether the state is named <paramref name="name"/>, alone or as "Layer.State".</summary>
    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}
