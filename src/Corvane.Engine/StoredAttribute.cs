namespace Corvane.Engine;

/// <summary>
/// Marks a field or a settable property that content can set, and that a copy of its object takes over. The readers
/// and copiers are generated at compile time, and reach private fields too.
/// </summary>
/// <param name="name">The name in content. The default is the member's own, with a property's first letter lowered.</param>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StoredAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}
