namespace Corvane.Engine;

/// <summary>Marks a type or a member that scripts can see. The glue is generated at compile time.</summary>
/// <param name="table">
/// On a type, the table that scripts find it in, such as "Corvane" or "Game". Without one, the engine's own types are
/// in "Engine" and any other type is a plain global.
/// </param>
[AttributeUsage(
    AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface
    | AttributeTargets.Constructor | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field
    | AttributeTargets.Event | AttributeTargets.Delegate,
    Inherited = false)]
public sealed class ScriptAttribute(string? table = null) : Attribute
{
    public string? Table { get; } = table;

    /// <summary>The name that scripts use, where it differs from the C# name.</summary>
    public string? Name { get; set; }

    /// <summary>
    /// On a type: binds every public member that it declares, except those marked <see cref="NoScriptAttribute"/>.
    /// Otherwise only marked members are bound. An enum always shows all its values.
    /// </summary>
    public bool AllMembers { get; set; }

    /// <summary>
    /// On a member: promises that it never runs a hook, an event or a log handler, and so never re-enters a script.
    /// Such a member is called by a much faster road.
    /// </summary>
    public bool Leaf { get; set; }

    /// <summary>
    /// On a member of an engine object: it answers on a destroyed object too, as a test of whether it was destroyed
    /// must. Every other member refuses a destroyed object.
    /// </summary>
    public bool WhenDestroyed { get; set; }

    /// <summary>
    /// On a string property: the method of one <see cref="ReadOnlySpan{T}"/> of characters that a script's string
    /// is written through, decoded into a kept buffer, so that setting a text makes no string until it is read.
    /// </summary>
    public string? TextSetter { get; set; }
}

/// <summary>Keeps a public member of a <see cref="ScriptAttribute.AllMembers"/> type from scripts.</summary>
[AttributeUsage(
    AttributeTargets.Constructor | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field
    | AttributeTargets.Event)]
public sealed class NoScriptAttribute : Attribute;

/// <summary>
/// Binds a struct of another library that bound members take or give, such as a matrix: its constructors of plain
/// values (numbers, booleans, strings, vectors, quaternions, colours), its public fields and its properties.
/// </summary>
/// <param name="type">The struct.</param>
/// <param name="table">The table that scripts find it in.</param>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptStructAttribute(Type type, string table) : Attribute
{
    public Type Type { get; } = type;

    public string Table { get; } = table;
}
