namespace Corvane.Engine.Platform.Bridge;

/// <summary>
/// A call across the platform bridge failed: an unknown class, method or field, arguments that fit no overload, a
/// result of another type than asked for, or an exception on the other side, which is the inner exception.
/// </summary>
public sealed class BridgeException : Exception
{
    public BridgeException(string message)
        : base(message)
    {
    }

    public BridgeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
