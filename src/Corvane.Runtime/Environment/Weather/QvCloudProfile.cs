using Corvane.Engine.Assets;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>The clouds' settings: how much of the sky they cover, which thins the fog's scattered light.</summary>
public sealed class QvCloudProfile : DataAsset
{
    /// <summary>0 a clear sky, 1 overcast.</summary>
    [Stored("CloudCoverTotal")] private float cloudCoverTotal;

    public float CloudCoverTotal { get => cloudCoverTotal; set => cloudCoverTotal = value; }
}
