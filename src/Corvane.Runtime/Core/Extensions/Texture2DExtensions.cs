using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Core.Extensions;

public static class Texture2DExtensions
{
    /// <summary>
    /// The texture format numbers whose texels carry alpha. Content and scripts speak of formats by these fixed
    /// numbers, so the list holds every format that has them, also those this engine never makes.
    /// </summary>
    private static readonly HashSet<int> formatsWithAlpha =
        [1, 2, 4, 5, 12, 13, 14, 17, 20, 24, 25, 29, 31, 33, 46, 47, 48, 49, 50, 51, 52, 53];

    public static bool HasAlpha(this Texture2D texture) => formatsWithAlpha.Contains((int)texture.Format);
}
