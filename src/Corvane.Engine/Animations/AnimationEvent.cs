namespace Corvane.Engine.Animations;

/// <summary>
/// A moment of a clip at which the animated object's components are called by <see cref="FunctionName"/>: with the
/// the text parameter, the number (the float, or the whole number when the float is 0) or nothing, whichever the
/// component's public method takes.
/// </summary>
[Script(AllMembers = true)]
public sealed class AnimationEvent
{
    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; set; }

    public string FunctionName { get; set; } = "";

    public string StringParameter { get; set; } = "";

    public float FloatParameter { get; set; }

    public int IntParameter { get; set; }
}
