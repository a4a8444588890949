using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// One full-screen effect's command buffer for one camera, with what it was last filled with. The effect owns it and
/// its buffer; the hub only lists it.
/// </summary>
public sealed class WeatherCommandBuffer
{
    /// <summary>The engine buffer, named after the effect; cleared and refilled before each cull, never made again.</summary>
    public CommandBuffer? CommandBuffer;

    public Camera? Camera;

    /// <summary>The effect's material when the buffer was last filled.</summary>
    public Material? Material;

    /// <summary>Always none: no effect here reprojects.</summary>
    public QvTemporalReprojectionState? ReprojectionState;

    /// <summary>The camera event the buffer is attached at.</summary>
    public CameraEvent RenderQueue;

    /// <summary>Always <see cref="WeatherCameraType.Normal"/>: no camera here renders reflections or cube maps for it.</summary>
    public WeatherCameraType CameraType { get; set; } = WeatherCameraType.Normal;
}
