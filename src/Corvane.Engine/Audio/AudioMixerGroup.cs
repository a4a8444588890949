using Corvane.Engine.Assets;

namespace Corvane.Engine.Audio;

/// <summary>
/// A bus that sources play into: its volume scales theirs, and its parent's scales its own, up to the mixer's
/// master group. Content names groups as data assets, so several sounds share one volume control, such as "Music".
/// </summary>
[Script]
public sealed class AudioMixerGroup : DataAsset
{
    /// <summary>Linear gain, 0 to 1.</summary>
    [Stored] private float volume = 1f;

    [Stored] private bool mute;

    /// <summary>The group that this one plays into; none for a top group.</summary>
    [Stored] private AudioMixerGroup? parent;

    [Script] public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    [Script] public bool Mute { get => mute; set => mute = value; }

    [Script]
    public AudioMixerGroup? Parent
    {
        get => parent;
        set
        {
            // A loop of groups would have no top; such a parent is refused.
            for (var up = value; up is not null; up = up.parent)
            {
                if (ReferenceEquals(up, this))
                    throw new ArgumentException("A group cannot play into itself.", nameof(value));
            }

            parent = value;
        }
    }

    /// <summary>The gain of the whole chain up to the top group; 0 when any of them is muted.</summary>
    [Script]
    public float EffectiveVolume
    {
        get
        {
            var gain = 1f;
            var depth = 0;
            for (var group = this; group is not null && depth < MaximumDepth; group = group.parent, depth++)
            {
                if (group.mute || group.IsDestroyed)
                    return group.mute ? 0f : gain;
                gain *= group.volume;
            }

            return gain;
        }
    }

    // Content may still link groups in a ring; the walk stops rather than spins.
    private const int MaximumDepth = 64;
}
