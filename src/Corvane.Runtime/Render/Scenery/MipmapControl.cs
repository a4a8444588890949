/*
 * Writes one mip-map bias to the listed textures through Apply, on enable and on disable; a bias
 * set in between reaches no texture until the next enable.
 */
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.Scenery;

/// <summary>Sets the mip-map bias of listed textures while enabled, and back to 0 when disabled.</summary>
[Script("Corvane")]
public sealed class MipmapControl : Component
{
    [Stored] private float mipMapBias = -1f;
    [Stored] private Texture?[] textures = [];

    public float MipMapBias { get => mipMapBias; set => mipMapBias = value; }

    /// <summary>
    /// Null becomes an empty array, so Apply can loop without a null check.
    /// </summary>
    public Texture?[] Textures { get => textures; set => textures = value ?? []; }

    protected override void OnEnable() => Apply(mipMapBias);

    protected override void OnDisable() => Apply(0f);

    private void Apply(float bias)
    {
        foreach (var texture in textures)
        {
            if (!texture.IsMissing)
                texture!.MipMapBias = bias;
        }
    }
}
