namespace Corvane.Runtime.Core.Authoring;

/// <summary>
/// Names the entry of the authoring tools' asset menu that creates a new data asset of the marked type, as a path of
/// menu names separated by "/".
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetMenuAttribute(string menuPath) : Attribute
{
    public string MenuPath { get; } = menuPath;
}
