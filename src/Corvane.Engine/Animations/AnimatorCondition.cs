namespace Corvane.Engine.Animations;

/// <summary>How a transition's condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger that is set.</summary>
    If,

    /// <summary>A bool that is clear.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition on a parameter, by its index in the controller's list.</summary>
public sealed record AnimatorCondition(AnimatorConditionMode Mode, int Parameter, float Threshold);
