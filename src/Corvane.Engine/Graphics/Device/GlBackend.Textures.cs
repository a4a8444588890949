/*
 * Creates, fills, samples, reads back and deletes textures, and builds the framebuffers that draw
 * into them. Texture work goes through BindForUpload, which makes one reserved unit active and
 * skips the bind when the texture is there already; activeUnit and uploadBound mirror the context
 * for that, so texture binds have to pass through this class to keep them true. Framebuffer
 * helpers work on the framebuffer currently bound, which is why creating a target leaves it bound.
 * Renderbuffers made for one target go with its handle, while depth buffers lent by size stay in a
 * pool.
 */
using Silk.NET.OpenGL;
using FilterMode = Corvane.Engine.Graphics.Textures.FilterMode;
using TextureWrapMode = Corvane.Engine.Graphics.Textures.TextureWrapMode;

namespace Corvane.Engine.Graphics.Device;

/// <summary>Textures and the framebuffers that draw into them.</summary>
internal sealed partial class GlBackend
{
    private const int CubeFaces = 6;

    /// <summary>The internal format of DXT5 blocks, from the S3TC extension, which the core enumerations lack.</summary>
    private const InternalFormat Dxt5Format = (InternalFormat)0x83F3;

    /// <summary>Depth buffers lent to targets that have none, by size; they live as long as the backend.</summary>
    private readonly Dictionary<(int Width, int Height), uint> lentDepth = [];

    /// <summary>
    /// The unit last made active. It starts at -1, which matches no unit, so the first SelectUnit
    /// always reaches the GL.
    /// </summary>
    private int activeUnit = -1;
    /// <summary>
    /// The texture bound to the upload unit, kept in step by BindTexture, BindForUpload and
    /// DeleteTexture.
    /// </summary>
    private TextureHandle uploadBound;

    /// <summary>
    /// This only reserves a name. The first bind fixes the GL type of the texture, so the kind
    /// travels in the handle and picks the target each time.
    /// </summary>
    public override TextureHandle CreateTexture(TextureKind kind)
    {
        Objects.Made();
        return new TextureHandle(Gl.GenTexture(), kind);
    }

    /// <summary>
    /// Allocates the full-size level and fills it, then sets the level limit and builds the chain.
    /// Empty texels pin to a null pointer, which makes the GL allocate storage with undefined
    /// contents, as a render target needs. Block-compressed data takes its own path, since its
    /// levels all come from the caller.
    /// </summary>
    public override unsafe void SetTextureData(TextureHandle texture, in TextureDescription description,
        ReadOnlySpan<byte> texels)
    {
        BindForUpload(texture);
        if (description.Format == TexelFormat.Bc3)
        {
            SetBlockData(description, texels);
            return;
        }

        var (inner, pixels, type) = Layout(description.Format);
        var (width, height) = ((uint)description.Width, (uint)description.Height);
        // Rows are tightly packed. Under the GL's default alignment of 4, an R8 texture 3 texels
        // wide would be read as 4 bytes a row and come out skewed.
        Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* start = texels)
        {
            using (DriverTime.Measure())
            {
                switch (texture.Kind)
                {
                    case TextureKind.Volume:
                        Gl.TexImage3D(TextureTarget.Texture3D, 0, inner, width, height, (uint)description.Depth, 0,
                            pixels, type, start);
                        break;
                    case TextureKind.Cube:
                        // The faces lie one after another in equal parts, in the GL's order +X,
                        // -X, +Y, -Y, +Z, -Z. Six 4x4 RGBA8 faces take 384 bytes, so each has 64
                        // and face 2 starts at byte 128.
                        var faceBytes = texels.IsEmpty ? 0 : texels.Length / CubeFaces;
                        for (var face = 0; face < CubeFaces; face++)
                        {
                            Gl.TexImage2D(TextureTarget.TextureCubeMapPositiveX + face, 0, inner, width, height, 0,
                                pixels, type, texels.IsEmpty ? null : start + face * faceBytes);
                        }

                        break;
                    default:
                        Gl.TexImage2D(TextureTarget.Texture2D, 0, inner, width, height, 0, pixels, type, start);
                        break;
                }
            }
        }

        // The last level the sampler may reach; without this the GL counts a texture with no chain incomplete
        // under a filter that reads one.
        Gl.TexParameter(Target(texture.Kind), TextureParameterName.TextureMaxLevel, description.MipCount - 1);
        BuildMips(texture, description);
    }

    /// <summary>
    /// Overwrites the full-size level in the storage that SetTextureData made, so that call has to
    /// come first with the same size and format. Uncompressed data goes to the 2D target only;
    /// blocks are sent again in full.
    /// </summary>
    public override unsafe void UpdateTextureData(TextureHandle texture, in TextureDescription description,
        ReadOnlySpan<byte> texels)
    {
        if (description.Format == TexelFormat.Bc3)
        {
            SetTextureData(texture, description, texels);
            return;
        }

        BindForUpload(texture);
        var (_, pixels, type) = Layout(description.Format);
        Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* start = texels)
            using (DriverTime.Measure())
                Gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)description.Width, (uint)description.Height,
                    pixels, type, start);
        // The smaller levels still hold the old image until they are rebuilt from the new one.
        BuildMips(texture, description);
    }

    public override void SetSampler(TextureHandle texture, in TextureDescription description,
        in SamplerState sampler)
    {
        BindForUpload(texture);
        var target = Target(texture.Kind);
        var magnify = sampler.Filter == FilterMode.Point ? GLEnum.Nearest : GLEnum.Linear;
        // Pairs the filter with whether a chain exists. Bilinear with one level gives Linear; with
        // several it gives LinearMipmapNearest, which blends within one level; a filter that is
        // neither Point nor Bilinear also blends between two levels.
        var minify = (sampler.Filter, description.MipCount > 1) switch
        {
            (FilterMode.Point, false) => GLEnum.Nearest,
            (_, false) => GLEnum.Linear,
            (FilterMode.Point, true) => GLEnum.NearestMipmapNearest,
            (FilterMode.Bilinear, true) => GLEnum.LinearMipmapNearest,
            _ => GLEnum.LinearMipmapLinear,
        };
        Gl.TexParameter(target, TextureParameterName.TextureMagFilter, (int)magnify);
        Gl.TexParameter(target, TextureParameterName.TextureMinFilter, (int)minify);
        Gl.TexParameter(target, TextureParameterName.TextureWrapS, (int)Wrapping(sampler.WrapU));
        Gl.TexParameter(target, TextureParameterName.TextureWrapT, (int)Wrapping(sampler.WrapV));
        // Cube and volume textures have a third coordinate, which takes the U mode.
        if (target != TextureTarget.Texture2D)
            Gl.TexParameter(target, TextureParameterName.TextureWrapR, (int)Wrapping(sampler.WrapU));
        Gl.TexParameter(target, TextureParameterName.TextureLodBias, sampler.MipBias);
        // With comparison on, a shadow sampler returns how far the reference is less than or equal
        // to the stored depth, instead of the depth itself. It is written as None otherwise, so
        // that an earlier setting does not linger.
        if (description.Format == TexelFormat.DepthStencil)
        {
            Gl.TexParameter(target, TextureParameterName.TextureCompareMode,
                (int)(sampler.ComparesDepth ? GLEnum.CompareRefToTexture : GLEnum.None));
            Gl.TexParameter(target, TextureParameterName.TextureCompareFunc, (int)GLEnum.Lequal);
        }

        // The parameter is touched only where the limit is above 1. A sampler that does not ask
        // for anisotropy writes 1, which undoes an earlier request.
        if (MaxAnisotropy > 1f)
            Gl.TexParameter(target, GLEnum.TextureMaxAnisotropy, sampler.Anisotropic ? MaxAnisotropy : 1f);
    }

    /// <summary>
    /// Reads the full-size level of a 2D texture as four bytes a texel, whatever its own format.
    /// The size is asked of the driver, and a span too short throws before anything is written:
    /// 64x32 needs 8192 bytes.
    /// </summary>
    public override unsafe void ReadTextureData(TextureHandle texture, Span<byte> rgba)
    {
        BindForUpload(texture);
        Gl.GetTexLevelParameter(TextureTarget.Texture2D, 0, GetTextureParameter.TextureWidth, out int width);
        Gl.GetTexLevelParameter(TextureTarget.Texture2D, 0, GetTextureParameter.TextureHeight, out int height);
        if (rgba.Length < width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes cannot hold {width}x{height} RGBA texels.", nameof(rgba));
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* start = rgba)
            using (DriverTime.Measure())
                Gl.GetTexImage(TextureTarget.Texture2D, 0, PixelFormat.Rgba, PixelType.UnsignedByte, start);
    }

    public override void DeleteTexture(TextureHandle texture)
    {
        // Deleting a texture unbinds it, and the GL may hand its name out again. A stale record
        // would then make BindForUpload skip the bind for the new texture.
        if (uploadBound == texture)
            uploadBound = default;
        Gl.DeleteTexture(texture.Id);
        Objects.Freed();
    }

    [PerFrame]
    public override void BindTexture(int unit, TextureHandle texture)
    {
        SelectUnit(unit);
        // A bind for drawing can land on the upload unit too, and the record has to follow it.
        if (unit == StateCache.UploadUnit)
            uploadBound = texture;
        Gl.BindTexture(Target(texture.Kind), texture.Id);
    }

    /// <summary>
    /// The texture stays the caller's; the framebuffer and any depth buffer made here belong to the
    /// returned handle. That handle comes back even when fault is set, so its objects still need
    /// DeleteTarget.
    /// </summary>
    public override TargetHandle CreateTarget(TextureHandle texture, in TextureDescription description, int depthBits,
        out string? fault)
    {
        var framebuffer = MakeFramebuffer();
        var depth = 0u;
        if (description.Format == TexelFormat.DepthStencil)
        {
            // A depth texture is the depth and stencil attachment itself, and there is no colour to write.
            Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment,
                TextureTarget.Texture2D, texture.Id, 0);
            Gl.DrawBuffer(DrawBufferMode.None);
            Gl.ReadBuffer(ReadBufferMode.None);
        }
        else
        {
            Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0,
                TextureTarget.Texture2D, texture.Id, 0);
            // With no depth bits the handle's depth stays 0, and LendDepth can attach a shared
            // buffer when one is needed.
            if (depthBits > 0)
                depth = AttachDepth(description.Width, description.Height, depthBits, samples: 0);
        }

        fault = BoundTargetFault();
        return new TargetHandle(framebuffer, depth);
    }

    /// <summary>
    /// Makes a depth-only target on one face of a depth-stencil cube; face runs from 0 to 5,
    /// counted from +X. The cube remains the caller's.
    /// </summary>
    public override TargetHandle CreateCubeFaceTarget(TextureHandle cube, int face, out string? fault)
    {
        var framebuffer = Gl.GenFramebuffer();
        Objects.Made();
        using (DriverTime.Measure())
            Gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment,
            TextureTarget.TextureCubeMapPositiveX + face, cube.Id, 0);
        Gl.DrawBuffer(DrawBufferMode.None);
        Gl.ReadBuffer(ReadBufferMode.None);
        var status = Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        fault = status == GLEnum.FramebufferComplete ? null : status.ToString();
        return new TargetHandle(framebuffer, 0);
    }

    /// <summary>
    /// Colour and depth are both renderbuffers owned by the handle. Shaders cannot sample them, so
    /// the image has to be resolved into another target, as CopyTarget's blit does.
    /// </summary>
    public override TargetHandle CreateMultisampleTarget(int width, int height, TexelFormat format, int depthBits,
        int samples, out string? fault)
    {
        var framebuffer = MakeFramebuffer();
        var color = MakeRenderbuffer(Layout(format).Internal, width, height, samples);
        Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0,
            RenderbufferTarget.Renderbuffer, color);
        var depth = AttachDepth(width, height, depthBits, samples);
        fault = BoundTargetFault();
        return new TargetHandle(framebuffer, depth, color);
    }

    [PerFrame]
    public override void BindTarget(TargetHandle target)
    {
        using (DriverTime.Measure())
            Gl.BindFramebuffer(FramebufferTarget.Framebuffer, target.Id);
    }

    /// <summary>
    /// Attaches the pooled depth buffer of this size to the bound framebuffer, or detaches it when
    /// attach is false, since buffer then stays 0. Targets of equal size share one buffer, so its
    /// contents do not belong to any one of them.
    /// </summary>
    [PerFrame]
    public override void LendDepth(int width, int height, bool attach)
    {
        var buffer = 0u;
        if (attach && !lentDepth.TryGetValue((width, height), out buffer))
            buffer = MakeLentDepth(width, height);
        Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment,
            RenderbufferTarget.Renderbuffer, buffer);
    }

    /// <summary>
    /// Afterwards source is bound for reading and destination for drawing, so whoever draws next
    /// has to bind its target again.
    /// </summary>
    [PerFrame]
    public override void CopyTarget(TargetHandle source, RectInt from, TargetHandle destination, RectInt to,
        bool depth)
    {
        using (DriverTime.Measure())
        {
            Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, source.Id);
            Gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, destination.Id);
            // The GL refuses to blit depth or stencil with any filter but Nearest.
            Gl.BlitFramebuffer(from.XMin, from.YMin, from.XMax, from.YMax, to.XMin, to.YMin, to.XMax, to.YMax,
                depth ? ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit : ClearBufferMask.ColorBufferBit,
                BlitFramebufferFilter.Nearest);
        }
    }

    /// <summary>
    /// The origin is the lower left corner, as the GL has it, so the first row written is the
    /// bottom one. Only the read binding changes; the target being drawn into stays bound.
    /// </summary>
    public override unsafe void ReadPixels(TargetHandle source, int x, int y, int width, int height, Span<byte> rgba)
    {
        using (DriverTime.Measure())
            Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, source.Id);
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* start = rgba)
            using (DriverTime.Measure())
                Gl.ReadPixels(x, y, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, start);
    }

    /// <summary>
    /// Frees the framebuffer and the renderbuffers the handle owns, one Freed for each Made. The
    /// texture drawn into is left alone, and so is a lent depth buffer, which is never recorded in
    /// a handle.
    /// </summary>
    public override void DeleteTarget(TargetHandle target)
    {
        Gl.DeleteFramebuffer(target.Id);
        Objects.Freed();
        if (target.Color != 0)
        {
            Gl.DeleteRenderbuffer(target.Color);
            Objects.Freed();
        }

        if (target.Depth == 0)
            return;
        Gl.DeleteRenderbuffer(target.Depth);
        Objects.Freed();
    }

    /// <summary>The first depth buffer of a size lent out, made once and pooled from then on.</summary>
    private uint MakeLentDepth(int width, int height)
    {
        // Add throws on a size already present, so this runs only after a failed lookup.
        var buffer = MakeRenderbuffer(InternalFormat.Depth24Stencil8, width, height, samples: 0);
        lentDepth.Add((width, height), buffer);
        return buffer;
    }

    /// <summary>Makes the levels below the full size from it, when the description asks for a chain.</summary>
    /// <summary>Sends each level's blocks as they are, largest first; the GL cannot build levels of blocks.</summary>
    private unsafe void SetBlockData(in TextureDescription description, ReadOnlySpan<byte> blocks)
    {
        var offset = 0;
        fixed (byte* start = blocks)
        {
            for (var level = 0; level < description.MipCount; level++)
            {
                // Each level halves both sides, never below 1: 8x4 with four levels goes 8x4, 4x2,
                // 2x1, 1x1.
                var (width, height) = (Math.Max(description.Width >> level, 1), Math.Max(description.Height >> level, 1));
                var bytes = TextureDescription.Bc3LevelBytes(width, height);
                // Checked level by level before the pointer is used, so when it throws, the larger
                // levels have already been sent. Bytes beyond the last level are ignored.
                if (offset + bytes > blocks.Length)
                    throw new ArgumentException($"{blocks.Length} bytes hold fewer than {description.MipCount} levels of blocks.",
                        nameof(blocks));
                using (DriverTime.Measure())
                {
                    Gl.CompressedTexImage2D(TextureTarget.Texture2D, level, Dxt5Format,
                        (uint)width, (uint)height, 0, (uint)bytes, start + offset);
                }

                offset += bytes;
            }
        }

        // Limits sampling to the levels sent, as a chain that stops before 1x1 would otherwise
        // count as incomplete.
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, description.MipCount - 1);
    }

    /// <summary>
    /// Works on the texture bound to the active unit, so it has to follow BindForUpload and the
    /// upload of the full-size level.
    /// </summary>
    private void BuildMips(TextureHandle texture, in TextureDescription description)
    {
        if (description.MipCount <= 1)
            return;
        using (DriverTime.Measure())
            Gl.GenerateMipmap(Target(texture.Kind));
    }

    /// <summary>A new framebuffer, bound.</summary>
    private uint MakeFramebuffer()
    {
        var framebuffer = Gl.GenFramebuffer();
        Objects.Made();
        using (DriverTime.Measure())
            Gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        return framebuffer;
    }

    /// <summary>A new renderbuffer of that storage and size, multi-sampled where <paramref name="samples"/> is above 0.</summary>
    private uint MakeRenderbuffer(InternalFormat storage, int width, int height, int samples)
    {
        var buffer = Gl.GenRenderbuffer();
        Objects.Made();
        Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, buffer);
        if (samples > 0)
        {
            Gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, storage, (uint)width,
                (uint)height);
        }
        else
        {
            Gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, storage, (uint)width, (uint)height);
        }

        return buffer;
    }

    /// <summary>Attaches a new depth buffer of 16 bits, or else of 24 with stencil, to the bound framebuffer.</summary>
    private uint AttachDepth(int width, int height, int depthBits, int samples)
    {
        var storage = depthBits == 16 ? InternalFormat.DepthComponent16 : InternalFormat.Depth24Stencil8;
        var depth = MakeRenderbuffer(storage, width, height, samples);
        // A 16-bit buffer has no stencil part, so it can fill only the depth attachment. Any other
        // bit count, 0 included, gets 24 bits with stencil.
        var attachment = depthBits == 16
            ? FramebufferAttachment.DepthAttachment
            : FramebufferAttachment.DepthStencilAttachment;
        Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, attachment, RenderbufferTarget.Renderbuffer, depth);
        return depth;
    }

    /// <summary>Why the bound framebuffer cannot be drawn into, as the driver names it; null when it can.</summary>
    private string? BoundTargetFault()
    {
        var status = Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        return status == GLEnum.FramebufferComplete ? null : status.ToString();
    }

    /// <summary>
    /// Binds a texture to be filled or set up: the GL works on the texture bound to the active unit, so the upload
    /// unit is made active first, even when the texture is bound there already.
    /// </summary>
    private void BindForUpload(TextureHandle texture)
    {
        SelectUnit(StateCache.UploadUnit);
        if (uploadBound == texture)
            return;
        uploadBound = texture;
        Gl.BindTexture(Target(texture.Kind), texture.Id);
    }

    [PerFrame]
    private void SelectUnit(int unit)
    {
        if (activeUnit == unit)
            return;
        activeUnit = unit;
        Gl.ActiveTexture(TextureUnit.Texture0 + unit);
    }

    [PerFrame]
    private static TextureTarget Target(TextureKind kind) => kind switch
    {
        TextureKind.Cube => TextureTarget.TextureCubeMap,
        TextureKind.Volume => TextureTarget.Texture3D,
        _ => TextureTarget.Texture2D,
    };

    /// <summary>
    /// The internal format is how the GL stores a texel; the other two say how the caller's bytes
    /// are laid out, so they have to match the data: an Rgba16F texel is four half floats, 8 bytes.
    /// Bc3 has no entry and is handled before this is asked; anything unlisted is taken as RGBA8.
    /// </summary>
    private static (InternalFormat Internal, PixelFormat Pixels, PixelType Type) Layout(TexelFormat format) =>
        format switch
        {
            TexelFormat.DepthStencil => (InternalFormat.Depth24Stencil8, PixelFormat.DepthStencil,
                PixelType.UnsignedInt248),
            TexelFormat.Rgba16F => (InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.HalfFloat),
            TexelFormat.Rgb10A2 => (InternalFormat.Rgb10A2, PixelFormat.Rgba, PixelType.UnsignedInt2101010Rev),
            TexelFormat.R32F => (InternalFormat.R32f, PixelFormat.Red, PixelType.Float),
            TexelFormat.R16F => (InternalFormat.R16f, PixelFormat.Red, PixelType.HalfFloat),
            TexelFormat.R8 => (InternalFormat.R8, PixelFormat.Red, PixelType.UnsignedByte),
            _ => (InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte),
        };

    /// <summary>
    /// Clamp holds the edge texel rather than blending in a border colour; modes not listed repeat.
    /// </summary>
    private static GLEnum Wrapping(TextureWrapMode mode) => mode switch
    {
        TextureWrapMode.Clamp => GLEnum.ClampToEdge,
        TextureWrapMode.Mirror => GLEnum.MirroredRepeat,
        _ => GLEnum.Repeat,
    };
}
