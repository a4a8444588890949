using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Device;
using Silk.NET.OpenGL;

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
/// The base of images that shaders sample. Its GL texture is made when it is first drawn, and freed on the main
/// thread when it is destroyed or collected.
/// </summary>
[Script]
public abstract class Texture : Asset
{
    private readonly TextureHandle handle = new();
    private FilterMode filter = FilterMode.Bilinear;
    private TextureWrapMode wrapU = TextureWrapMode.Repeat;
    private TextureWrapMode wrapV = TextureWrapMode.Repeat;
    private float mipMapBias;
    private bool samplingChanged = true;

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

    internal virtual bool HasMips => false;

    /// <summary>What kind of GL texture it is: flat, a cube of six faces, or a volume.</summary>
    internal virtual TextureTarget Target => TextureTarget.Texture2D;

    /// <summary>The GL name, made and filled if need be, ready to bind; 0 when there is no device.</summary>
    internal uint Prepare(GraphicsDevice device)
    {
        var fresh = handle.Name == 0 || handle.Device != device;
        if (fresh)
        {
            handle.Create(device);
            samplingChanged = true;
        }

        device.State.BindForUpload(Target, handle.Name);
        Upload(device.Gl, fresh);
        if (samplingChanged)
        {
            ApplySampling(device.Gl);
            samplingChanged = false;
        }

        return handle.Name;
    }

    /// <summary>Sends what changed on the CPU side to the bound texture; <paramref name="fresh"/> after it was made.</summary>
    private protected abstract void Upload(GL gl, bool fresh);

    private protected override void DestroyNow()
    {
        Release.Release();
        base.DestroyNow();
    }

    private void ApplySampling(GL gl)
    {
        var target = Target;
        var magnify = filter == FilterMode.Point ? GLEnum.Nearest : GLEnum.Linear;
        var minify = (filter, HasMips) switch
        {
            (FilterMode.Point, false) => GLEnum.Nearest,
            (_, false) => GLEnum.Linear,
            (FilterMode.Point, true) => GLEnum.NearestMipmapNearest,
            (FilterMode.Bilinear, true) => GLEnum.LinearMipmapNearest,
            _ => GLEnum.LinearMipmapLinear,
        };
        gl.TexParameter(target, TextureParameterName.TextureMagFilter, (int)magnify);
        gl.TexParameter(target, TextureParameterName.TextureMinFilter, (int)minify);
        gl.TexParameter(target, TextureParameterName.TextureWrapS, (int)Wrapping(wrapU));
        gl.TexParameter(target, TextureParameterName.TextureWrapT, (int)Wrapping(wrapV));
        if (target != TextureTarget.Texture2D)
            gl.TexParameter(target, TextureParameterName.TextureWrapR, (int)Wrapping(wrapU));
        gl.TexParameter(target, TextureParameterName.TextureLodBias, mipMapBias);
    }

    private static GLEnum Wrapping(TextureWrapMode mode) => mode switch
    {
        TextureWrapMode.Clamp => GLEnum.ClampToEdge,
        TextureWrapMode.Mirror => GLEnum.MirroredRepeat,
        _ => GLEnum.Repeat,
    };

    /// <summary>
    /// The GL name on its own, so that the release reaches it and not the texture, which can then be collected.
    /// </summary>
    private sealed class TextureHandle
    {
        private GraphicsDevice? device;

        public uint Name { get; private set; }

        /// <summary>The device the name belongs to; a texture that outlives it is made again on the next.</summary>
        public GraphicsDevice? Device => device;

        public void Create(GraphicsDevice owner)
        {
            device = owner;
            Name = owner.Gl.GenTexture();
            owner.Objects.Made();
        }

        public void Delete()
        {
            if (Name == 0 || device is null || GraphicsDevice.Current != device)
                return;
            device.State.Forget(Name);
            device.Gl.DeleteTexture(Name);
            device.Objects.Freed();
            Name = 0;
        }
    }
}
