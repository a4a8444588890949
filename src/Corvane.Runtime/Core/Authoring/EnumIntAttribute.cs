using Corvane.Engine.Assets;

namespace Corvane.Runtime.Core.Authoring;

/// <summary>
/// One entry of a drop-down over an int field: the field shows <see cref="Label"/> and stores <see cref="Value"/>.
/// Put it on the field once for each entry.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class EnumIntAttribute(string label, int value) : FieldDrawingAttribute
{
    public string Label { get; } = label;

    public int Value { get; } = value;
}
