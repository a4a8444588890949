namespace Corvane.Runtime.Tests;

/// <summary>
/// Tests that touch process-wide state (the engine host, the console, the scheduler's lists, the log destination)
/// run one after another in this collection.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
