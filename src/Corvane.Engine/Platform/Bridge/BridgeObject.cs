namespace Corvane.Engine.Platform.Bridge;

/// <summary>
/// A handle of an object on the platform side: calls its methods and reads and writes its fields by name, with boxed
/// values and typed results. Two handles of the same object are equal. An unknown method or field throws
/// <see cref="BridgeException"/>.
/// </summary>
public sealed class BridgeObject : IEquatable<BridgeObject>
{
    private readonly BridgeClassDefinition definition;

    internal BridgeObject(BridgeClassDefinition definition, object target)
    {
        this.definition = definition;
        Target = target;
    }

    /// <summary>The full dotted name of the object's class.</summary>
    public string ClassName => definition.Name;

    internal object Target { get; }

    public void Call(string method, params object?[]? args) =>
        definition.InvokeMethod(Target, method, BridgeValues.Outgoing(args));

    /// <summary>Calls a method; a result of another type than <typeparamref name="T"/> throws.</summary>
    public T Call<T>(string method, params object?[]? args) =>
        BridgeValues.As<T>(definition.InvokeMethod(Target, method, BridgeValues.Outgoing(args)), $"{ClassName}.{method}");

    /// <summary>Reads a field; a value of another type than <typeparamref name="T"/> throws.</summary>
    public T Get<T>(string field) => BridgeValues.As<T>(definition.GetField(Target, field), $"{ClassName}.{field}");

    /// <summary>Writes a field; a value of another type than the field's throws.</summary>
    public void Set(string field, object? value) => definition.SetField(Target, field, BridgeValues.Outgoing(value));

    public bool Equals(BridgeObject? other) => other is not null && ReferenceEquals(Target, other.Target);

    public override bool Equals(object? obj) => obj is BridgeObject other && Equals(other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Target);

    /// <summary>The object's own text, from its "toString".</summary>
    public override string ToString() => Call<string?>("toString") ?? "";
}
