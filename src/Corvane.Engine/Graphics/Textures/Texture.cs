using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>How a texture is sampled between texels.</summary>
[Script]
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

/// <summary>What a texture gives outside 0..1.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}

/// <summary>
/// The base of images that shaders sample. Its texture on the device is made when it is first drawn, and freed on the
/// main thread when it is destroyed or collected.
/// </summary>
[Script]
public abstract class Texture : Asset
{
    private readonly DeviceTexture handle = new();
    private FilterMode filter = FilterMode.Bilinear;
    private TextureWrapMode wrapU = TextureWrapMode.Repeat;
    private TextureWrapMode wrapV = TextureWrapMode.Repeat;
    private float mipMapBias;
    private bool samplingChanged = true;
    private AnisotropicFiltering sampledAnisotropy = AnisotropicFiltering.Enable;

    protected Texture(string name)
        : base(name)
    {
        Release = new NativeRelease(handle.Delete);
    }

    [Script] public abstract int Width { get; }

    [Script] public abstract int Height { get; }

    [Script]
    public FilterMode FilterMode
    {
        get => filter;
        set
        {
            filter = value;
            samplingChanged = true;
        }
    }

    /// <summary>The wrap mode of every axis; reading it gives the horizontal one.</summary>
    [Script]
    public TextureWrapMode WrapMode
    {
        get => wrapU;
        set
        {
            wrapU = value;
            wrapV = value;
            samplingChanged = true;
        }
    }

    /// <summary>What the texture gives left and right of 0..1 (and along a volume's depth).</summary>
    public TextureWrapMode WrapModeU
    {
        get => wrapU;
        set
        {
            wrapU = value;
            samplingChanged = true;
        }
    }

    /// <summary>What the texture gives below and above 0..1.</summary>
    public TextureWrapMode WrapModeV
    {
        get => wrapV;
        set
        {
            wrapV = value;
            samplingChanged = true;
        }
    }

    /// <summary>Added to the mip level that sampling picks; negative is sharper. It takes effect at the next draw.</summary>
    [Script]
    public float MipMapBias
    {
        get => mipMapBias;
        set
        {
            mipMapBias = value;
            samplingChanged = true;
        }
    }

    /// <summary>The texel size as (1/width, 1/height, width, height).</summary>
    public Vector4 TexelSize => new(1f / Math.Max(Width, 1), 1f / Math.Max(Height, 1), Width, Height);

    internal NativeRelease Release { get; }

    /// <summary>What shape of texture it is on the device: flat, a cube of six faces, or a volume.</summary>
    internal virtual TextureKind Kind => TextureKind.Flat;

    /// <summary>Whether shaders read it through a shadow sampler, which compares a depth with its texels.</summary>
    private protected virtual bool ComparesDepth => false;

    /// <summary>What the device keeps of it: its shape, format, size and levels of detail.</summary>
    private protected abstract TextureDescription Description { get; }

    /// <summary>The device's texture, made and filled if need be, ready to bind.</summary>
    internal TextureHandle Prepare(GraphicsDevice device)
    {
        var fresh = handle.Name.IsNone || handle.Device != device;
        if (fresh)
        {
            handle.Create(device, Kind);
            samplingChanged = true;
        }

        Upload(device, handle.Name, fresh);
        if (samplingChanged || device.Anisotropy != sampledAnisotropy)
        {
            sampledAnisotropy = device.Anisotropy;
            var description = Description;
            var anisotropic = WantsAnisotropy(sampledAnisotropy, description);
            device.SetSampler(handle.Name, description,
                new SamplerState(filter, wrapU, wrapV, mipMapBias, anisotropic, ComparesDepth));
            samplingChanged = false;
        }

        return handle.Name;
    }

    /// <summary>
    /// Whether the quality settings, as the device has them, ask for this texture to be read anisotropically: never without a mip chain or
    /// with point filtering; trilinear textures when it is enabled, bilinear ones too when it is forced.
    /// </summary>
    private bool WantsAnisotropy(AnisotropicFiltering mode, in TextureDescription description)
    {
        if (description.MipCount <= 1 || filter == FilterMode.Point)
            return false;
        return mode switch
        {
            AnisotropicFiltering.ForceEnable => true,
            AnisotropicFiltering.Enable => filter == FilterMode.Trilinear,
            _ => false,
        };
    }

    /// <summary>
    /// Sends what changed on the CPU side to the device's <paramref name="texture"/>; <paramref name="fresh"/> after it
    /// was made.
    /// </summary>
    private protected abstract void Upload(GraphicsDevice device, TextureHandle texture, bool fresh);

    private protected override void DestroyNow()
    {
        Release.Release();
        base.DestroyNow();
    }

    /// <summary>
    /// The device's handle on its own, so that the release reaches it and not the texture, which can then be
    /// collected.
    /// </summary>
    private sealed class DeviceTexture
    {
        private GraphicsDevice? device;

        public TextureHandle Name { get; private set; }

        /// <summary>The device the name belongs to; a texture that outlives it is made again on the next.</summary>
        public GraphicsDevice? Device => device;

        public void Create(GraphicsDevice owner, TextureKind kind)
        {
            device = owner;
            Name = owner.CreateTexture(kind);
        }

        public void Delete()
        {
            if (Name.IsNone || device is null || GraphicsDevice.Current != device)
                return;
            device.DeleteTexture(Name);
            Name = default;
        }
    }
}
