namespace Corvane.Engine.Platform.Bridge;

/// <summary>
/// A handle of a class on the platform side, found by its full dotted name: calls its static methods by name with
/// boxed arguments and gives typed results. An unknown class, method or field throws <see cref="BridgeException"/>.
/// </summary>
public sealed class BridgeClass
{
    private readonly BridgeClassDefinition definition;

    /// <summary>Finds the class; an unknown name throws <see cref="BridgeException"/>.</summary>
    public BridgeClass(string name) => definition = BridgeRegistry.Find(name);

    public string Name => definition.Name;

    /// <summary>The object that hosts the game on the platform; throws <see cref="BridgeException"/> when there is none.</summary>
    public static BridgeObject CurrentActivity =>
        BridgeRegistry.CurrentActivity is { } activity
            ? new BridgeObject(BridgeRegistry.DefinitionOf(activity), activity)
            : throw new BridgeException("The platform has no current activity");

    public void CallStatic(string method, params object?[]? args) =>
        definition.InvokeStatic(method, BridgeValues.Outgoing(args));

    /// <summary>Calls a static method; a result of another type than <typeparamref name="T"/> throws.</summary>
    public T CallStatic<T>(string method, params object?[]? args) =>
        BridgeValues.As<T>(definition.InvokeStatic(method, BridgeValues.Outgoing(args)), $"{Name}.{method}");

    public T GetStatic<T>(string field) => BridgeValues.As<T>(definition.GetField(field), $"{Name}.{field}");

    public void SetStatic<T>(string field, T value) => definition.SetField(field, BridgeValues.Outgoing(value));

    public override string ToString() => Name;
}
