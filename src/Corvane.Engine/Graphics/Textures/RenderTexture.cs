using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// A texture that cameras and blits draw into, in one of the <see cref="RenderTextureFormat"/>s, with its own depth
/// buffer unless made with 0 depth bits. Rows start at the bottom, as on screen, so what is drawn into it samples
/// upright. Temporary ones come from a pool that keeps them across frames (<see cref="GetTemporary"/>).
/// </summary>
[Script]
public sealed class RenderTexture : TargetTexture
{
    private readonly FramebufferHandle framebuffer = new();

    [Script]
    public RenderTexture(int width, int height, int depthBits = 24,
        RenderTextureFormat format = RenderTextureFormat.Default)
        : base("")
    {
        Width = Math.Max(width, 1);
        Height = Math.Max(height, 1);
        Format = RenderTextureFormats.Resolve(format);
        DepthBits = RenderTextureFormats.IsDepth(Format) ? 24 : NormalDepth(depthBits);
        TargetRelease = new NativeRelease(framebuffer.Delete);
    }

    /// <summary>The target that immediate draws, clears and pixel reads go to; null is the screen.</summary>
    [Script]
    public static RenderTexture? Active
    {
        get => EngineModules.Current.Find<ActiveTarget>()?.Target;
        set => EngineModules.Current.Get<ActiveTarget>().Target = value;
    }

    [Script] public override int Width { get; }

    [Script] public override int Height { get; }

    /// <summary>0, 16 or 24; a depth texture has 24.</summary>
    [Script] public int DepthBits { get; }

    /// <summary>The format its texels are kept in; the defaults are resolved.</summary>
    [Script] public RenderTextureFormat Format { get; }

    /// <summary>
    /// Whether its colours are meant as sRGB. The renderer works in gamma space, so this only records what was asked.
    /// </summary>
    [Script] public bool Srgb { get; set; }

    /// <summary>
    /// The shape it was described with. The device keeps every target as one flat image; the shape, like the fields
    /// below it, is what the description asked for, which memory estimates read.
    /// </summary>
    public TextureDimension Dimension { get; set; } = TextureDimension.Flat;

    /// <summary>Slices of a volume, or layers of an array, that the description asked for; 1 for the others.</summary>
    public int VolumeDepth
    {
        get;
        set => field = Math.Max(value, 1);
    } = 1;

    /// <summary>Whether the description asked for a mip chain.</summary>
    public bool UseMipMap { get; set; }

    /// <summary>Whether the description asked for the mip chain to be remade after each draw into it.</summary>
    public bool AutoGenerateMips { get; set; } = true;

    /// <summary>Samples a pixel that the description asked for: 1, 2, 4 or 8.</summary>
    public int AntiAliasing
    {
        get;
        set => field = value switch { <= 1 => 1, <= 2 => 2, <= 4 => 4, _ => 8 };
    } = 1;

    /// <summary>True while it came from the pool and has not gone back.</summary>
    [Script] public bool IsTemporary { get; internal set; }

    public override long ByteSize =>
        (long)Width * Height * (RenderTextureFormats.IsDepth(Format)
            ? 4
            : RenderTextureFormats.BytesPerTexel(Format) + DepthBits / 8);

    internal override NativeRelease TargetRelease { get; }

    /// <summary>
    /// A pooled target of that size, depth and format. It is the caller's until <see cref="ReleaseTemporary"/>, across
    /// frames too; destroying it instead is tolerated.
    /// </summary>
    [Script]
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0,
        RenderTextureFormat format = RenderTextureFormat.Default) =>
        TemporaryPool.Take(Math.Max(width, 1), Math.Max(height, 1), NormalDepth(depthBits),
            RenderTextureFormats.Resolve(format));

    /// <summary>Returns a temporary to the pool. A destroyed one, or one given twice, is ignored.</summary>
    [Script]
    public static void ReleaseTemporary(RenderTexture? texture) => TemporaryPool.Give(texture);

    /// <summary>Whether this device can draw into a texture of that format; false where nothing draws.</summary>
    [Script]
    public static bool SupportsFormat(RenderTextureFormat format) =>
        GraphicsDevice.Current is { } device
        && device.CanDrawInto(RenderTextureFormats.Texels(RenderTextureFormats.Resolve(format)));

    /// <summary>Puts the described shape, chain and samples back as a new target has them, for the next taker.</summary>
    internal void ResetDescription()
    {
        Dimension = TextureDimension.Flat;
        VolumeDepth = 1;
        UseMipMap = false;
        AutoGenerateMips = true;
        AntiAliasing = 1;
    }

    /// <summary>Binds this target for drawing, making it first if need be.</summary>
    internal void BindTarget(GraphicsDevice device) => device.BindTarget(Framebuffer(device));

    /// <summary>The device's target, made first if need be.</summary>
    internal TargetHandle Framebuffer(GraphicsDevice device)
    {
        var texture = Prepare(device);
        if (framebuffer.Name.IsScreen || framebuffer.Device != device)
            framebuffer.Create(device, texture, Description, DepthBits, Format);
        return framebuffer.Name;
    }

    /// <summary>What the device keeps: one flat level of the format.</summary>
    private protected override TextureDescription Description =>
        new(TextureKind.Flat, RenderTextureFormats.Texels(Format), Width, Height);

    private static int NormalDepth(int depthBits) => depthBits switch { <= 0 => 0, <= 16 => 16, _ => 24 };

    /// <summary>The device's target, apart from the texture so that it can be collected.</summary>
    private sealed class FramebufferHandle
    {
        private GraphicsDevice? device;

        public TargetHandle Name { get; private set; }

        public GraphicsDevice? Device => device;

        public void Create(GraphicsDevice owner, TextureHandle texture, in TextureDescription description,
            int depthBits, RenderTextureFormat format)
        {
            device = owner;
            Name = owner.CreateTarget(texture, description, depthBits, out var fault);
            if (fault is not null)
            {
                Log.Error($"A {description.Width}x{description.Height} {format} render texture is incomplete on "
                          + $"this driver ({fault}).");
            }
        }

        public void Delete()
        {
            if (Name.IsScreen || device is null || GraphicsDevice.Current != device)
                return;
            device.DeleteTarget(Name);
            Name = default;
        }
    }

    /// <summary>The running engine's target of immediate draws.</summary>
    private sealed class ActiveTarget
    {
        public RenderTexture? Target;
    }
}
