namespace Corvane.Engine.Maths;

/// <summary>How a <see cref="Curve"/> goes on before its first key or after its last.</summary>
public enum CurveWrap
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp,

    /// <summary>Starts again from the other end.</summary>
    Loop,

    /// <summary>Runs back and forth between the ends.</summary>
    PingPong,
}
