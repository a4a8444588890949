namespace Corvane.Runtime.Content.References;

/// <summary>Marks an object of a template that came from another template. Nothing reads it at run time.</summary>
public sealed class NestedPrefab : Component;
