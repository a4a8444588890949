using Corvane.Engine.Assets;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// Shows the text field of a bind as a picker of its table's variables, offering only the types the mask allows.
/// The run time never reads it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class VariableNameAttribute : FieldDrawingAttribute
{
    /// <summary>Every type allowed.</summary>
    public VariableNameAttribute() => Mask = 31;

    public VariableNameAttribute(UIVariableType type) => Mask = Bit(type);

    public VariableNameAttribute(UIVariableType type1, UIVariableType type2) => Mask = Bit(type1) | Bit(type2);

    public VariableNameAttribute(UIVariableType type1, UIVariableType type2, UIVariableType type3) =>
        Mask = Bit(type1) | Bit(type2) | Bit(type3);

    public VariableNameAttribute(UIVariableType type1, UIVariableType type2, UIVariableType type3,
        UIVariableType type4) => Mask = Bit(type1) | Bit(type2) | Bit(type3) | Bit(type4);

    /// <summary>Bit t set for every allowed <see cref="UIVariableType"/> t.</summary>
    public int Mask { get; }

    public bool IsValid(UIVariableType type) => (Mask & Bit(type)) != 0;

    private static int Bit(UIVariableType type) => 1 << (int)type;
}
