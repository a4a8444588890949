namespace Corvane.Runtime.Core.Host;

/// <summary>Memory figures in bytes; <see cref="GameRoot.ReadMemoryFigures"/>.</summary>
public readonly record struct MemoryFigures(long Reserved, long Allocated, long ManagedUsed, long ManagedReserved);
