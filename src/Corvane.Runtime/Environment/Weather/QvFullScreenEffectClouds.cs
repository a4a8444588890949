using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>The clouds' effect: its buffer holds what the pre-setup action draws, the sun's disc.</summary>
public sealed class QvFullScreenEffectClouds : QvFullScreenEffect
{
    public override WeatherCommandBuffer? CreateCommandBuffer(
        Camera camera,
        QvTemporalReprojectionState? reprojectionState,
        WeatherDownsampleScale downsampleScale,
        Action<WeatherCommandBuffer>? preSetup) =>
        BeginCommandBuffer(camera, downsampleScale, preSetup) is { } record
            ? EndCommandBuffer(record, camera, reprojectionState)
            : null;
}
