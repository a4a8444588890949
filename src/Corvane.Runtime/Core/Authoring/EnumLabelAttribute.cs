using Corvane.Engine.Assets;

namespace Corvane.Runtime.Core.Authoring;

/// <summary>
/// Shows an enumeration field as a drop-down of labels. Without a label it marks the field; with one, it gives the
/// label of the enumeration member that it is put on. <see cref="EnumOrder"/>, when given, orders the entries.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumLabelAttribute : FieldDrawingAttribute
{
    public EnumLabelAttribute()
    {
    }

    public EnumLabelAttribute(string label) => Label = label;

    /// <param name="order">The members' values in the order the drop-down lists them.</param>
    public EnumLabelAttribute(string label, params int[] order)
    {
        Label = label;
        EnumOrder = order;
    }

    /// <summary>The shown name of a member; null on the field itself.</summary>
    public string? Label { get; }

    /// <summary>The members' values in the order the drop-down lists them; empty for their declared order.</summary>
    public int[] EnumOrder { get; } = [];
}
