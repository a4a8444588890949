namespace Corvane.Engine.Audio;

/// <summary>Where the engine's sound goes.</summary>
public enum AudioOutput
{
    /// <summary>Nowhere: sounds still take their time and end, on the clock alone.</summary>
    None,

    /// <summary>The machine's default sound output, or nowhere when it has none.</summary>
    Device,

    /// <summary>A mix into memory, one frame's worth at a time, that tests read.</summary>
    Loopback,
}
