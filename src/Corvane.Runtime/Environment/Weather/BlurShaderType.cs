namespace Corvane.Runtime.Environment.Weather;

/// <summary>Blur kinds a weather effect may name; only the bilateral blur is drawn, through the blur material.</summary>
public enum BlurShaderType
{
    None = 0,
    GaussianBlur7 = 1,
    GaussianBlur17 = 2,
    Bilateral = 3,
}
