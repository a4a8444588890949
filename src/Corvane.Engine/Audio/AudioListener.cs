namespace Corvane.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera: 3D sounds are heard from its position and facing. The listener
/// enabled last is the one in use; with none, sounds are heard from the world origin, facing along z.
/// </summary>
[Script]
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> enabled = [];
    private static float volume = 1f;

    /// <summary>The master volume of everything heard, 0 to 1.</summary>
    [Script]
    public static float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>The listener in use, or null.</summary>
    [Script]
    public static AudioListener? Current => enabled.Count > 0 ? enabled[^1] : null;

    protected override void OnEnable() => enabled.Add(this);

    protected override void OnDisable() => enabled.Remove(this);
}
