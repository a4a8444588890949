using Corvane.Engine.Assets;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>The sky's scattering: the Mie asymmetry factor g, from which "_SkywrightSkyMie" is made.</summary>
public sealed class QvAtmosphereProfile : DataAsset
{
    /// <summary>MieG</summary>
    [Stored("MieG")] private float mieG = 0.62f;

    public float MieG { get => mieG; set => mieG = value; }
}
