namespace Corvane.Runtime.Tests.Core.Logging;

/// <summary>A bare engine object to pass as a log context.</summary>
internal sealed class Probe(string name) : EngineObject(name);
