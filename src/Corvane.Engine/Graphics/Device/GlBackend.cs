using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Silk.NET.OpenGL;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// The device's work done through OpenGL 3.3 core, in the context current on the main thread. Buffers are filled
/// through the copy-write binding, which no vertex array records, so an upload never disturbs a layout; textures are
/// filled and set up on the unit kept for uploads.
/// </summary>
internal sealed partial class GlBackend : GpuBackend
{
    /// <summary>
    /// How long one wait on a frame's fence may block before it is asked again, in nanoseconds: a driver that never
    /// signals would otherwise hold the thread in one call with no way to see why.
    /// </summary>
    private const ulong FenceWaitNanoseconds = 100_000_000;

    private const uint MatrixBytes = 64, ColumnBytes = 16;

    /// <summary>The oldest OpenGL that the backend draws with, in core profile.</summary>
    public const int RequiredMajor = 3, RequiredMinor = 3;

    private uint copyBuffer;

    /// <summary>
    /// Loads the GL entry points through the context's own loader and reads what the context says of itself. Drivers
    /// may hand out an older context than was asked for rather than fail, so a context below 3.3 is refused here.
    /// </summary>
    public GlBackend(Func<string, nint> getProcAddress)
    {
        Gl = GL.GetApi(getProcAddress);
        Info = ContextInfo.Read(Gl);
        if (!Info.AtLeast(RequiredMajor, RequiredMinor))
        {
            Gl.Dispose();
            throw PlatformException.NoOpenGl(Info.ToString());
        }

        var extensions = ReadExtensions();
        MaxAnisotropy = ReadMaxAnisotropy(extensions);
        SupportsBc3 = extensions.Contains("GL_EXT_texture_compression_s3tc");
        Gl.GetInteger(GLEnum.MaxSamples, out int samples);
        MaxSamples = Math.Max(samples, 1);
        MemoryMegabytes = ReadMemoryMegabytes(extensions);

        // What a vertex reads for a stream its mesh lacks: white for the colour, nothing for the rest.
        Gl.VertexAttrib4(GpuProgram.ColorSlot, 1f, 1f, 1f, 1f);
        Gl.VertexAttrib4(GpuProgram.NormalSlot, 0f, 0f, -1f, 0f);
    }

    /// <summary>The renderer name with which Mesa's software rasteriser begins, "llvmpipe (LLVM 15.0.6, 256 bits)".</summary>
    private const string SoftwareRasteriser = "llvmpipe";

    private GL Gl { get; }

    /// <summary>What the context said of itself when the backend was made.</summary>
    public ContextInfo Info { get; }

    public override string ApiName => "OpenGL";

    public override string Version => Info.Version;

    public override string Renderer => Info.Renderer;

    public override string Description => Info.ToString();

    public override bool SupportsDebugGroups => Info.AtLeast(4, 3);

    public override float MaxAnisotropy { get; }

    public override int ShaderLevel => Info.ShaderLevel;

    public override int MemoryMegabytes { get; }

    public override int MaxSamples { get; }

    public override bool SupportsBc3 { get; }

    /// <summary>
    /// What the context current on this thread says of itself, for a window whose context no backend can draw with:
    /// its version and renderer in one phrase.
    /// </summary>
    public static string DescribeContext(Func<string, nint> getProcAddress)
    {
        using var gl = GL.GetApi(getProcAddress);
        return ContextInfo.Read(gl).ToString();
    }

    /// <summary>The names of the extensions that the context offers.</summary>
    private HashSet<string> ReadExtensions()
    {
        Gl.GetInteger(GetPName.NumExtensions, out int count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            if (Gl.GetStringS(StringName.Extensions, (uint)i) is { } name)
                names.Add(name);
        }

        return names;
    }

    /// <summary>
    /// How far the driver filters anisotropically: core from 4.6, an extension before it, and 1 where it has none.
    /// Mesa's software rasteriser is taken as having none, though it offers 16.
    /// </summary>
    /// <remarks>
    /// That rasteriser reads an anisotropic texel by summing every texel under the pixel's footprint, however large
    /// it is. On a grazing surface whose texture is tiled many times over, as far ground is, the footprint spans
    /// thousands of texels, and one frame takes tens of seconds (Mesa 22.3: 28 s for a plane tiled 10 000 times,
    /// where one tiled 60 times takes a quarter of a second), long enough for a game to look hung.
    /// </remarks>
    private float ReadMaxAnisotropy(HashSet<string> extensions)
    {
        var present = Info.AtLeast(4, 6) || extensions.Contains("GL_ARB_texture_filter_anisotropic")
                      || extensions.Contains("GL_EXT_texture_filter_anisotropic");
        if (!present || Info.Renderer.StartsWith(SoftwareRasteriser, StringComparison.Ordinal))
            return 1f;
        Gl.GetFloat(GLEnum.MaxTextureMaxAnisotropy, out float most);
        return Math.Max(most, 1f);
    }

    /// <summary>
    /// The dedicated memory that a driver with the NVX memory-info extension reports (in kibibytes); other drivers,
    /// Mesa's among them, keep it to themselves.
    /// </summary>
    private int ReadMemoryMegabytes(HashSet<string> extensions)
    {
        const GLEnum dedicatedVideoMemoryKib = (GLEnum)0x9047;
        if (!extensions.Contains("GL_NVX_gpu_memory_info"))
            return 0;
        Gl.GetInteger(dedicatedVideoMemoryKib, out int kib);
        return Math.Max(kib, 0) / 1024;
    }

    public override BufferHandle CreateBuffer()
    {
        Objects.Made();
        return new BufferHandle(Gl.GenBuffer());
    }

    [PerFrame]
    public override unsafe void SetBufferData(BufferHandle buffer, int bytes, ReadOnlySpan<byte> data,
        BufferUsage usage)
    {
        BindForCopy(buffer);
        var hint = usage == BufferUsage.Stream ? BufferUsageARB.StreamDraw : BufferUsageARB.StaticDraw;
        fixed (byte* start = data)
            using (DriverTime.Measure())
                Gl.BufferData(BufferTargetARB.CopyWriteBuffer, (nuint)bytes, start, hint);
    }

    [PerFrame]
    public override unsafe void UpdateBufferData(BufferHandle buffer, int offset, ReadOnlySpan<byte> data)
    {
        BindForCopy(buffer);
        fixed (byte* start = data)
            using (DriverTime.Measure())
                Gl.BufferSubData(BufferTargetARB.CopyWriteBuffer, offset, (nuint)data.Length, start);
    }

    public override void DeleteBuffer(BufferHandle buffer)
    {
        if (copyBuffer == buffer.Id)
            copyBuffer = 0;
        Gl.DeleteBuffer(buffer.Id);
        Objects.Freed();
    }

    public override LayoutHandle CreateLayout()
    {
        Objects.Made();
        return new LayoutHandle(Gl.GenVertexArray());
    }

    [PerFrame]
    public override unsafe void SetLayout(LayoutHandle layout, BufferHandle vertices, BufferHandle indices,
        ReadOnlySpan<VertexAttribute> attributes)
    {
        Gl.BindVertexArray(layout.Id);
        Gl.BindBuffer(BufferTargetARB.ArrayBuffer, vertices.Id);
        foreach (var attribute in attributes)
        {
            if (attribute.IsAbsent)
            {
                Gl.DisableVertexAttribArray(attribute.Slot);
                continue;
            }

            var type = attribute.Element == VertexElement.UnsignedByte
                ? VertexAttribPointerType.UnsignedByte
                : VertexAttribPointerType.Float;
            Gl.EnableVertexAttribArray(attribute.Slot);
            Gl.VertexAttribPointer(attribute.Slot, attribute.Components, type, attribute.Normalised,
                (uint)attribute.Stride, (void*)attribute.Offset);
        }

        // The index binding is part of the vertex array's state.
        Gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, indices.Id);
    }

    public override unsafe void SetInstanceStream(LayoutHandle layout, BufferHandle instances)
    {
        Gl.BindVertexArray(layout.Id);
        Gl.BindBuffer(BufferTargetARB.ArrayBuffer, instances.Id);
        for (uint column = 0; column < 4; column++)
        {
            var slot = GpuProgram.InstanceMatrixSlot + column;
            Gl.EnableVertexAttribArray(slot);
            Gl.VertexAttribPointer(slot, 4, VertexAttribPointerType.Float, false, MatrixBytes,
                (void*)(column * ColumnBytes));
            Gl.VertexAttribDivisor(slot, 1);
        }
    }

    public override void DeleteLayout(LayoutHandle layout)
    {
        Gl.DeleteVertexArray(layout.Id);
        Objects.Freed();
    }

    [PerFrame]
    public override void SetViewport(int x, int y, int width, int height) =>
        Gl.Viewport(x, y, (uint)Math.Max(width, 0), (uint)Math.Max(height, 0));

    [PerFrame]
    public override void SetScissor(int x, int y, int width, int height)
    {
        Gl.Enable(EnableCap.ScissorTest);
        Gl.Scissor(x, y, (uint)Math.Max(width, 0), (uint)Math.Max(height, 0));
    }

    [PerFrame]
    public override void ClearScissor() => Gl.Disable(EnableCap.ScissorTest);

    /// <summary>Hands what was drawn to the driver, which may wait there for its earlier work to make room.</summary>
    [PerFrame]
    public override void Flush()
    {
        using (DriverTime.Measure())
            Gl.Flush();
    }

    [PerFrame]
    public override void UseProgram(ProgramHandle program) => Gl.UseProgram(program.Id);

    [PerFrame]
    public override void BindLayout(LayoutHandle layout) => Gl.BindVertexArray(layout.Id);

    [PerFrame]
    public override void Clear(Color color, bool clearColor, bool clearDepth)
    {
        var mask = (clearColor ? ClearBufferMask.ColorBufferBit : 0)
                   | (clearDepth ? ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit : 0);
        Gl.ClearColor(color.R, color.G, color.B, color.A);
        using (DriverTime.Measure())
            Gl.Clear(mask);
    }

    [PerFrame]
    public override unsafe void Draw(MeshTopology topology, IndexFormat indices, int firstIndex, int count,
        int instances)
    {
        var wide = indices == IndexFormat.UInt32;
        var type = wide ? DrawElementsType.UnsignedInt : DrawElementsType.UnsignedShort;
        var offset = (nint)firstIndex * (wide ? 4 : 2);
        var primitive = topology switch
        {
            MeshTopology.Lines => PrimitiveType.Lines,
            MeshTopology.Points => PrimitiveType.Points,
            _ => PrimitiveType.Triangles,
        };
        if (instances > 0)
            using (DriverTime.Measure())
                Gl.DrawElementsInstanced(primitive, (uint)count, type, (void*)offset, (uint)instances);
        else
            using (DriverTime.Measure())
                Gl.DrawElements(primitive, (uint)count, type, (void*)offset);
    }

    [PerFrame]
    public override unsafe void PushDebugGroup(ReadOnlySpan<byte> name)
    {
        fixed (byte* text = name)
            Gl.PushDebugGroup(DebugSource.DebugSourceApplication, 0, (uint)name.Length, text);
    }

    [PerFrame]
    public override void PopDebugGroup() => Gl.PopDebugGroup();

    [PerFrame]
    public override string? NextError()
    {
        var error = Gl.GetError();
        return error == GLEnum.NoError ? null : ErrorName(error);
    }

    /// <summary>An error's name, for the report that follows: made only on the way to a failure.</summary>
    private static string ErrorName(GLEnum error) => error.ToString();

    /// <summary>Fences what was issued and waits for the fence; the first wait flushes, so the fence is reached.</summary>
    [PerFrame]
    public override void AwaitIdle()
    {
        var fence = Gl.FenceSync(SyncCondition.SyncGpuCommandsComplete, SyncBehaviorFlags.None);
        using (DriverTime.Measure())
        {
            GLEnum status;
            do
                status = Gl.ClientWaitSync(fence, SyncObjectMask.Bit, FenceWaitNanoseconds);
            while (status == GLEnum.TimeoutExpired);
        }

        Gl.DeleteSync(fence);
    }

    public override void Dispose()
    {
        foreach (var buffer in lentDepth.Values)
        {
            Gl.DeleteRenderbuffer(buffer);
            Objects.Freed();
        }

        lentDepth.Clear();
        Gl.Dispose();
    }

    [PerFrame]
    private void BindForCopy(BufferHandle buffer)
    {
        if (copyBuffer == buffer.Id)
            return;
        copyBuffer = buffer.Id;
        Gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, buffer.Id);
    }
}
