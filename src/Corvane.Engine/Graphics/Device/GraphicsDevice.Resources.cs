using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// The handle-taking calls that resources and the renderer make: each goes to the backend, and those that bind
/// something on the backend's own account tell the state cache so.
/// </summary>
public sealed partial class GraphicsDevice
{
    internal BufferHandle CreateBuffer() => Backend.CreateBuffer();

    internal void SetBufferData(BufferHandle buffer, int bytes, ReadOnlySpan<byte> data, BufferUsage usage) =>
        Backend.SetBufferData(buffer, bytes, data, usage);

    internal void UpdateBufferData(BufferHandle buffer, int offset, ReadOnlySpan<byte> data) =>
        Backend.UpdateBufferData(buffer, offset, data);

    internal void DeleteBuffer(BufferHandle buffer) => Backend.DeleteBuffer(buffer);

    internal LayoutHandle CreateLayout() => Backend.CreateLayout();

    internal void SetLayout(LayoutHandle layout, BufferHandle vertices, BufferHandle indices,
        ReadOnlySpan<VertexAttribute> attributes)
    {
        Backend.SetLayout(layout, vertices, indices, attributes);
        State.LayoutUnknown();
    }

    internal void SetInstanceStream(LayoutHandle layout, BufferHandle instances)
    {
        Backend.SetInstanceStream(layout, instances);
        State.LayoutUnknown();
    }

    internal void DeleteLayout(LayoutHandle layout)
    {
        State.ForgetLayout(layout);
        Backend.DeleteLayout(layout);
    }

    internal void BindLayout(LayoutHandle layout) => State.BindLayout(layout);

    internal TextureHandle CreateTexture(TextureKind kind) => Backend.CreateTexture(kind);

    /// <summary>
    /// Gives a texture its size, format and full-size texels (a cube's six faces one after another), and builds the
    /// levels below when the description has more than one.
    /// </summary>
    internal void SetTextureData(TextureHandle texture, in TextureDescription description, ReadOnlySpan<byte> texels)
    {
        Backend.SetTextureData(texture, description, texels);
        State.UploadUnitUsed();
    }

    internal void UpdateTextureData(TextureHandle texture, in TextureDescription description,
        ReadOnlySpan<byte> texels)
    {
        Backend.UpdateTextureData(texture, description, texels);
        State.UploadUnitUsed();
    }

    internal void SetSampler(TextureHandle texture, in TextureDescription description, in SamplerState sampler)
    {
        Backend.SetSampler(texture, description, sampler);
        State.UploadUnitUsed();
    }

    internal void ReadTextureData(TextureHandle texture, Span<byte> rgba)
    {
        Backend.ReadTextureData(texture, rgba);
        State.UploadUnitUsed();
    }

    internal void DeleteTexture(TextureHandle texture)
    {
        State.Forget(texture);
        Backend.DeleteTexture(texture);
    }

    internal void BindTexture(int unit, TextureHandle texture) => State.BindTexture(unit, texture);

    internal TargetHandle CreateTarget(TextureHandle texture, in TextureDescription description, int depthBits,
        out string? fault) =>
        Backend.CreateTarget(texture, description, depthBits, out fault);

    /// <summary>Makes draws, clears and reads go to a target; the default one is the screen.</summary>
    internal void BindTarget(TargetHandle target) => Backend.BindTarget(target);

    internal bool BoundTargetComplete() => Backend.BoundTargetComplete();

    /// <summary>
    /// Attaches a pooled 24-bit depth and stencil buffer of that size to the bound target, or with
    /// <paramref name="attach"/> false takes it off again.
    /// </summary>
    internal void LendDepth(int width, int height, bool attach) => Backend.LendDepth(width, height, attach);

    internal void CopyTarget(TargetHandle source, RectInt from, TargetHandle destination, RectInt to, bool depth) =>
        Backend.CopyTarget(source, from, destination, to, depth);

    internal void ReadPixels(TargetHandle source, int x, int y, int width, int height, Span<byte> rgba) =>
        Backend.ReadPixels(source, x, y, width, height, rgba);

    internal void DeleteTarget(TargetHandle target) => Backend.DeleteTarget(target);

    internal ProgramHandle CreateProgram(string vertexSource, string fragmentSource,
        ReadOnlySpan<(uint Slot, string Name)> attributes, out ActiveUniform[] uniforms, out string errors)
    {
        var program = Backend.CreateProgram(vertexSource, fragmentSource, attributes, out uniforms, out errors);
        State.ProgramUnknown();
        return program;
    }

    internal void DeleteProgram(ProgramHandle program)
    {
        State.ForgetProgram(program);
        Backend.DeleteProgram(program);
    }

    internal void UseProgram(ProgramHandle program) => State.UseProgram(program);

    internal void SetScissor(RectInt area) => Backend.SetScissor(area.X, area.Y, area.Width, area.Height);

    internal void ClearScissor() => Backend.ClearScissor();

    /// <summary>Draws with the bound layout and the program in use; see <see cref="GpuBackend.Draw"/>.</summary>
    internal void Draw(MeshTopology topology, IndexFormat indices, int firstIndex, int count, int instances) =>
        Backend.Draw(topology, indices, firstIndex, count, instances);

    internal bool SupportsDebugGroups => Backend.SupportsDebugGroups;

    internal void PushDebugGroup(ReadOnlySpan<byte> name) => Backend.PushDebugGroup(name);

    internal void PopDebugGroup() => Backend.PopDebugGroup();

    /// <summary>The next error that the driver reported, by name, or null when there is none left.</summary>
    internal string? NextError() => Backend.NextError();
}
