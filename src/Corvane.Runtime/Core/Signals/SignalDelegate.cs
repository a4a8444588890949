namespace Corvane.Runtime.Core.Signals;

/// <summary>A handler of a <see cref="Signal"/>: it takes the signal's arguments as one array.</summary>
[Script("Corvane")]
public delegate void SignalDelegate(object?[] args);
