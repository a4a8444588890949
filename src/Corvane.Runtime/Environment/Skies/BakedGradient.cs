using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Environment.Skies;

/// <summary>
/// A gradient baked into a texture one pixel wide and N tall, pixel i holding the gradient at i / (N - 1): 8-bit RGB
/// without alpha or mipmaps, clamped and filtered bilinearly. Baked again only when marked dirty or when N changes,
/// and a new size destroys the old texture.
/// </summary>
internal sealed class BakedGradient
{
    private Texture2D? texture;
    private Color32[] pixels = [];

    /// <summary>Whether the texture must be baked again.</summary>
    public bool Dirty { get; set; } = true;

    /// <summary>The texture of <paramref name="gradient"/> at <paramref name="size"/> pixels, baked where it must be.</summary>
    public Texture2D Bake(Gradient gradient, int size)
    {
        size = Math.Max(size, 2);
        if (texture is not { IsMissing: false } || texture.Height != size)
        {
            EngineObject.DestroyImmediate(texture);
            texture = new Texture2D(1, size, TextureFormat.Rgb24, mipChain: false)
            {
                Name = "Sky Gradient",
                HideFlags = HideFlags.DontSave,
                WrapMode = TextureWrapMode.Clamp,
                FilterMode = FilterMode.Bilinear,
            };
            pixels = new Color32[size];
            Dirty = true;
        }

        if (Dirty)
        {
            var last = size - 1;
            for (var i = 0; i < size; i++)
                pixels[i] = (Color32)gradient.Evaluate((float)i / last);
            texture.SetPixels32(pixels);
            texture.Apply();
            Dirty = false;
        }

        return texture;
    }

    public void Release()
    {
        EngineObject.DestroyImmediate(texture);
        texture = null;
    }
}
