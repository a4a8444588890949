namespace Corvane.Engine.Tests;

/// <summary>
/// Tests that touch process-wide state (the engine host, the console, the static facades) run one after another in
/// this collection.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
