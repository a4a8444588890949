namespace Corvane.Engine.Animations;

/// <summary>The kinds of animator parameter, numbered as scripts and content know them.</summary>
[Script]
public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,

    /// <summary>A flag that a transition clears when it takes it.</summary>
    Trigger = 9,
}
