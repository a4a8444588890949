namespace Corvane.Engine.Animations;

/// <summary>What a clip does when its time runs past its length.</summary>
[Script]
public enum WrapMode
{
    /// <summary>Whatever the clip itself says; for a clip, the same as <see cref="Once"/>.</summary>
    Default = 0,

    /// <summary>Plays once; the simple player stops it at its end and it goes back to its first pose.</summary>
    Once = 1,

    /// <summary>Starts over at the end.</summary>
    Loop = 2,

    /// <summary>Plays forwards and backwards in turn.</summary>
    PingPong = 4,

    /// <summary>Plays once and holds its last pose, still playing.</summary>
    ClampForever = 8,
}
