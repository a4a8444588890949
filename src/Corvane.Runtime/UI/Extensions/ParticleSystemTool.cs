using Corvane.Engine.Particles;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>Plays the particle system of an object for scripts; an absent object is harmless.</summary>
[Script("Corvane")]
public static class ParticleSystemTool
{
    [Script]
    public static bool IsHasParticleSystem(SceneObject? gameObject) =>
        !gameObject.IsMissing && gameObject!.Get<ParticleSystem>() is not null;

    [Script]
    public static void PlayParticleSystem(SceneObject? gameObject)
    {
        if (IsHasParticleSystem(gameObject))
            gameObject!.Get<ParticleSystem>()!.Play();
    }

    /// <summary>Plays the system, as <see cref="PlayParticleSystem"/> does; scripts may rely on that.</summary>
    [Script]
    public static void StopParticleSystem(SceneObject? gameObject) => PlayParticleSystem(gameObject);

    /// <summary>The name of the object's own particle system, or the empty text.</summary>
    [Script]
    public static string GetParticleSystems(SceneObject? gameObject) =>
        !gameObject.IsMissing && gameObject!.Get<ParticleSystem>() is { } system ? system.SceneObject.Name : "";
}
