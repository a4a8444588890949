namespace Corvane.Engine;

/// <summary>
/// Marks a method that runs every frame, so that the build refuses in it what allocates: LINQ, string building,
/// boxing and delegates that capture (the banned-symbols file's per-frame list). The engine's per-frame hooks, such as
/// <see cref="Scenes.Component.OnUpdate"/>, are held to it without the mark; a method that such a hook or an engine
/// system calls every frame takes it.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor, Inherited = false)]
public sealed class PerFrameAttribute : Attribute;
