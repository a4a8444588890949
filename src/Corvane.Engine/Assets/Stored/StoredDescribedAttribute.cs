namespace Corvane.Engine.Assets.Stored;

/// <summary>
/// Written by the generator on each assembly, once for each type that it describes, so that the generator of an
/// assembly that uses those types knows them even where their stored fields are private.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class StoredDescribedAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
