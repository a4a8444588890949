using Corvane.Engine.Assets;

namespace Corvane.Engine.Audio;

/// <summary>A set of mixer groups under one master group, found by name or by path from the master, such as "Master/SFX".</summary>
[Script]
public sealed class AudioMixer : DataAsset
{
    [Stored] private AudioMixerGroup? master;
    [Stored] private List<AudioMixerGroup> groups = [];

    /// <summary>The top group; made on first need, named "Master".</summary>
    [Script]
    public AudioMixerGroup Master
    {
        get
        {
            if (master is null)
            {
                master = Create<AudioMixerGroup>();
                master.Name = "Master";
            }

            return master;
        }
    }

    /// <summary>Adds a group that plays into <paramref name="parent"/>, or into the master group.</summary>
    [Script]
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        var group = Create<AudioMixerGroup>();
        group.Name = name;
        group.Parent = parent ?? Master;
        groups.Add(group);
        return group;
    }

    /// <summary>
    /// The groups whose name or path from the master contains <paramref name="subPath"/>, ignoring case; all of
    /// them, the master first, for an empty text.
    /// </summary>
    [Script]
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        if (PathOf(Master).Contains(subPath, StringComparison.OrdinalIgnoreCase))
            found.Add(Master);
        foreach (var group in groups)
        {
            if (!group.IsMissing && PathOf(group).Contains(subPath, StringComparison.OrdinalIgnoreCase))
                found.Add(group);
        }

        return [.. found];
    }

    private static string PathOf(AudioMixerGroup group)
    {
        var path = group.Name;
        var depth = 0;
        for (var up = group.Parent; up is not null && depth < 64; up = up.Parent, depth++)
            path = up.Name + "/" + path;
        return path;
    }
}
