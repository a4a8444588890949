using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>The size, format and depth of a texture that a weather effect draws into.</summary>
public readonly record struct WeatherTextureDescription(int Width, int Height, RenderTextureFormat Format, int DepthBits);
