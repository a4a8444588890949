using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// The base of textures that the device draws into rather than fills from texels: each device texture gets its
/// storage once, empty, and the targets that draw into it are freed with it.
/// </summary>
public abstract class TargetTexture : Texture
{
    private bool sized;

    private protected TargetTexture(string name)
        : base(name)
    {
    }

    /// <summary>
    /// Frees the device's targets. It holds them apart from the texture, as <see cref="Texture.Release"/> holds the
    /// texture's own name, so that the texture can be collected.
    /// </summary>
    internal abstract NativeRelease TargetRelease { get; }

    private protected sealed override void Upload(GraphicsDevice device, TextureHandle texture, bool fresh)
    {
        if (fresh)
            sized = false;
        if (sized)
            return;
        sized = true;
        device.SetTextureData(texture, Description, []);
    }

    private protected override void DestroyNow()
    {
        TargetRelease.Release();
        base.DestroyNow();
    }
}
