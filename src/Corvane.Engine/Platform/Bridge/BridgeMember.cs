namespace Corvane.Engine.Platform.Bridge;

/// <summary>
/// One method that the platform side offers: its name, the types of its parameters, and its body, which takes the
/// object it is called on (null for a static method) and the arguments, and returns the result (null for none).
/// </summary>
internal sealed record BridgeMember(string Name, Type[] Parameters, Func<object?, object?[], object?> Body)
{
    /// <summary>Whether the arguments, as the other side sees them, fit the parameters one by one.</summary>
    public bool Fits(object?[] args)
    {
        if (args.Length != Parameters.Length)
            return false;
        for (var i = 0; i < args.Length; i++)
        {
            if (!BridgeValues.Fits(Parameters[i], args[i]))
                return false;
        }

        return true;
    }

    public string Signature => $"{Name}({BridgeValues.TypeList(Parameters)})";
}
