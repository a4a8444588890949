namespace Corvane.Engine;

/// <summary>
/// Marks a method that runs every frame, so that the build refuses in it what allocates: LINQ, string building,
/// boxing and delegates that capture (the banned-symbols file's per-frame list). The engine's per-frame hooks, such as
/// <see cref="Scenes.Component.OnUpdate"/>, are held to it without the mark. A method handed to the frame as a step
/// (<see cref="Hosting.EngineHost.AddSystem"/>) must take it, and so does a method that a hook or a step calls every
/// frame: the build does not follow calls.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor, Inherited = false)]
public sealed class PerFrameAttribute : Attribute;
