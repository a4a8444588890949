using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Device;
using Silk.NET.OpenGL;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// A texture that cameras draw into, with its own depth buffer unless made with 0 depth bits. Rows start at the
/// bottom, as on screen, so what is drawn into it samples upright. Temporary ones come from a pool.
/// </summary>
[Script]
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> pool = [];

    private readonly FramebufferHandle framebuffer = new();
    private bool sized;

    public RenderTexture(int width, int height, int depthBits = 24)
        : base("")
    {
        Width = Math.Max(width, 1);
        Height = Math.Max(height, 1);
        DepthBits = depthBits switch { <= 0 => 0, <= 16 => 16, _ => 24 };
        FramebufferRelease = new NativeRelease(framebuffer.Delete);
    }

    /// <summary>The target that draws go to; null is the screen.</summary>
    [Script] public static RenderTexture? Active { get; set; }

    [Script] public override int Width { get; }

    [Script] public override int Height { get; }

    /// <summary>0, 16 or 24.</summary>
    [Script] public int DepthBits { get; }

    public override long ByteSize => (long)Width * Height * (4 + DepthBits / 8);

    internal NativeRelease FramebufferRelease { get; }

    /// <summary>A pooled target of that size and depth; give it back with <see cref="ReleaseTemporary"/>.</summary>
    [Script]
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0)
    {
        for (var i = 0; i < pool.Count; i++)
        {
            var candidate = pool[i];
            if (candidate.IsDestroyed)
            {
                pool.RemoveAt(i--);
                continue;
            }

            if (candidate.Width == Math.Max(width, 1) && candidate.Height == Math.Max(height, 1)
                && candidate.DepthBits == (depthBits switch { <= 0 => 0, <= 16 => 16, _ => 24 }))
            {
                pool.RemoveAt(i);
                return candidate;
            }
        }

        return new RenderTexture(width, height, depthBits) { Name = "Temporary" };
    }

    /// <summary>Returns a temporary to the pool. A destroyed one is dropped.</summary>
    [Script]
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture.IsMissing || pool.Contains(texture!))
            return;
        pool.Add(texture!);
    }

    /// <summary>Binds this target's framebuffer for drawing, making it first if need be.</summary>
    internal void BindTarget(GraphicsDevice device)
    {
        var colour = Prepare(device);
        if (framebuffer.Name == 0 || framebuffer.Device != device)
            framebuffer.Create(device, colour, Width, Height, DepthBits);
        device.Gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer.Name);
    }

    private protected override unsafe void Upload(GL gl, bool fresh)
    {
        if (fresh)
            sized = false;
        if (sized)
            return;
        sized = true;
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)Width, (uint)Height, 0, PixelFormat.Rgba,
            PixelType.UnsignedByte, null);
    }

    private protected override void DestroyNow()
    {
        FramebufferRelease.Release();
        base.DestroyNow();
    }

    /// <summary>The framebuffer and depth buffer names, apart from the texture so that it can be collected.</summary>
    private sealed class FramebufferHandle
    {
        private GraphicsDevice? device;
        private uint depth;

        public uint Name { get; private set; }

        public GraphicsDevice? Device => device;

        public void Create(GraphicsDevice owner, uint colour, int width, int height, int depthBits)
        {
            device = owner;
            var gl = owner.Gl;
            Name = gl.GenFramebuffer();
            owner.Objects.Made();
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, Name);
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0,
                TextureTarget.Texture2D, colour, 0);
            if (depthBits > 0)
            {
                depth = gl.GenRenderbuffer();
                owner.Objects.Made();
                gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depth);
                var format = depthBits == 16 ? InternalFormat.DepthComponent16 : InternalFormat.Depth24Stencil8;
                gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, format, (uint)width, (uint)height);
                var attachment = depthBits == 16
                    ? FramebufferAttachment.DepthAttachment
                    : FramebufferAttachment.DepthStencilAttachment;
                gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, attachment, RenderbufferTarget.Renderbuffer,
                    depth);
            }

            var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
            if (status != GLEnum.FramebufferComplete)
                Log.Error($"A {width}x{height} render texture is incomplete on this driver ({status}).");
        }

        public void Delete()
        {
            if (Name == 0 || device is null || GraphicsDevice.Current != device)
                return;
            device.Gl.DeleteFramebuffer(Name);
            device.Objects.Freed();
            if (depth != 0)
            {
                device.Gl.DeleteRenderbuffer(depth);
                device.Objects.Freed();
            }

            Name = 0;
            depth = 0;
        }
    }
}
