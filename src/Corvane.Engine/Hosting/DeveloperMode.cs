using Corvane.Engine.Scenes;

namespace Corvane.Engine.Hosting;

/// <summary>
/// The developer switch. While it is on, the engine runs the components' developer hooks: each frame's
/// <c>OnDrawOverlay</c>, which draws what a component computes with <see cref="Graphics.DebugDraw"/>, and
/// <c>OnValidate</c>, which checks and mends a component's settings. With it off, as a new engine starts, neither runs,
/// and they cost nothing.
/// </summary>
[Script]
public static class DeveloperMode
{
    /// <summary>
    /// Whether the developer hooks run. Turning it on validates every created component of the loaded scenes at once,
    /// and every component created from then on right after its creation hook.
    /// </summary>
    [Script]
    public static bool Enabled
    {
        get => EngineHost.Current?.World.DeveloperHooks ?? false;
        set => EngineHost.Current?.World.SetDeveloperHooks(value);
    }

    /// <summary>
    /// Validates the created components of <paramref name="sceneObject"/> and of everything below it, as after an edit
    /// of their settings; does nothing while the switch is off.
    /// </summary>
    [Script]
    public static void Validate(SceneObject? sceneObject)
    {
        if (sceneObject is { IsDestroyed: false } && EngineHost.Current is { } host)
            host.World.ValidateTree(sceneObject.Transform);
    }
}
