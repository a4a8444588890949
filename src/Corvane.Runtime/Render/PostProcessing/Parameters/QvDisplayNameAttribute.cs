namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>The label under which authoring tools show a parameter.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class QvDisplayNameAttribute(string displayName) : Attribute
{
    public string DisplayName { get; } = displayName;
}
