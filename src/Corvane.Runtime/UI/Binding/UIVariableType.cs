namespace Corvane.Runtime.UI.Binding;

/// <summary>The declared type of a <see cref="UIVariable"/>: which of its slots is its value.</summary>
[Script("Corvane")]
public enum UIVariableType
{
    Boolean = 0,
    Integer = 1,
    Float = 2,
    String = 3,
    Asset = 4,
}
