namespace Corvane.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera: 3D sounds are heard from its position and facing. The listener
/// enabled last is the one in use; with none, sounds are heard from the world origin, facing along z.
/// </summary>
[Script]
public sealed class AudioListener : Component
{
    /// <summary>The master volume of everything heard, 0 to 1.</summary>
    [Script]
    public static float Volume
    {
        get => EngineModules.Current.Find<Master>()?.Volume ?? 1f;
        set => EngineModules.Current.Get<Master>().Volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener in use, or null.</summary>
    [Script]
    public static AudioListener? Current => EnabledListeners is { Count: > 0 } enabled ? enabled[^1] : null;

    /// <summary>The running engine's enabled listeners, in the order they were enabled.</summary>
    private static List<AudioListener> EnabledListeners => EngineModules.Current.Get<EnabledOnes>();

    protected override void OnEnable() => EnabledListeners.Add(this);

    protected override void OnDisable() => EnabledListeners.Remove(this);

    /// <summary>The running engine's master volume.</summary>
    private sealed class Master
    {
        public float Volume = 1f;
    }

    /// <summary>The running engine's enabled listeners.</summary>
    private sealed class EnabledOnes : List<AudioListener>;
}
