namespace Corvane.Engine.Graphics.Textures;

/// <summary>The shape that a texture's texels are laid out in.</summary>
public enum TextureDimension
{
    /// <summary>One flat image.</summary>
    Flat,

    /// <summary>Six square faces.</summary>
    Cube,

    /// <summary>Slices stacked in depth, sampled between them.</summary>
    Volume,

    /// <summary>Flat layers of one size, sampled one at a time.</summary>
    FlatArray,

    /// <summary>Sets of six faces.</summary>
    CubeArray,
}
