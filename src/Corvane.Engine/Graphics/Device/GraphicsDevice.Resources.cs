using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// The handle-taking calls that resources and the renderer make: each goes to the backend, and those that bind
/// something on the backend's own account tell the state cache so.
/// </summary>
public sealed partial class GraphicsDevice
{
    /// <summary>The most driver errors taken in one report: a driver that keeps raising one cannot hold the frame.</summary>
    private const int MaxErrorsReported = 16;

    /// <summary>The side of the texture that a format is probed with, in texels.</summary>
    private const int ProbeSize = 4;

    /// <summary>What the driver answered when asked whether it can draw into a format.</summary>
    private readonly Dictionary<TexelFormat, bool> drawableFormats = [];

    /// <summary>The target that draws and clears go to, as the device last bound it.</summary>
    private TargetHandle boundTarget;

    internal BufferHandle CreateBuffer() => backend.CreateBuffer();

    [PerFrame]
    internal void SetBufferData(BufferHandle buffer, int bytes, ReadOnlySpan<byte> data, BufferUsage usage) =>
        backend.SetBufferData(buffer, bytes, data, usage);

    [PerFrame]
    internal void UpdateBufferData(BufferHandle buffer, int offset, ReadOnlySpan<byte> data) =>
        backend.UpdateBufferData(buffer, offset, data);

    internal void DeleteBuffer(BufferHandle buffer) => backend.DeleteBuffer(buffer);

    internal TextureHandle CreateTexture(TextureKind kind) => backend.CreateTexture(kind);

    /// <summary>
    /// Gives a texture its size, format and full-size texels (a cube's six faces one after another), and builds the
    /// levels below when the description has more than one.
    /// </summary>
    internal void SetTextureData(TextureHandle texture, in TextureDescription description, ReadOnlySpan<byte> texels)
    {
        backend.SetTextureData(texture, description, texels);
        State.UploadUnitUsed();
    }

    internal void UpdateTextureData(TextureHandle texture, in TextureDescription description,
        ReadOnlySpan<byte> texels)
    {
        backend.UpdateTextureData(texture, description, texels);
        State.UploadUnitUsed();
    }

    internal void SetSampler(TextureHandle texture, in TextureDescription description, in SamplerState sampler)
    {
        backend.SetSampler(texture, description, sampler);
        State.UploadUnitUsed();
    }

    internal void ReadTextureData(TextureHandle texture, Span<byte> rgba)
    {
        backend.ReadTextureData(texture, rgba);
        State.UploadUnitUsed();
    }

    internal void DeleteTexture(TextureHandle texture)
    {
        State.Forget(texture);
        backend.DeleteTexture(texture);
    }

    [PerFrame]
    internal void BindTexture(int unit, TextureHandle texture) => State.BindTexture(unit, texture);

    /// <summary>Makes a target that draws into <paramref name="texture"/>, and leaves it bound.</summary>
    internal TargetHandle CreateTarget(TextureHandle texture, in TextureDescription description, int depthBits,
        out string? fault)
    {
        boundTarget = backend.CreateTarget(texture, description, depthBits, out fault);
        return boundTarget;
    }

    /// <summary>Makes a target that draws depth into one face of a depth cube texture, and leaves it bound.</summary>
    internal TargetHandle CreateCubeFaceTarget(TextureHandle cube, int face, out string? fault)
    {
        boundTarget = backend.CreateCubeFaceTarget(cube, face, out fault);
        return boundTarget;
    }

    /// <summary>
    /// Makes a multi-sampled target that draws are resolved from with <see cref="CopyTarget"/>, and leaves it bound.
    /// </summary>
    internal TargetHandle CreateMultisampleTarget(int width, int height, TexelFormat format, int depthBits,
        int samples, out string? fault)
    {
        boundTarget = backend.CreateMultisampleTarget(width, height, format, depthBits, samples, out fault);
        return boundTarget;
    }

    /// <summary>Makes draws, clears and reads go to a target; the default one is the screen.</summary>
    [PerFrame]
    internal void BindTarget(TargetHandle target)
    {
        boundTarget = target;
        backend.BindTarget(target);
    }

    /// <summary>
    /// Whether the device can draw into a texture of <paramref name="format"/>: asked of the driver once, with a
    /// small target of its own, and kept. Errors the driver raised before are reported first, as the renderer reports
    /// them, so that they are neither taken for the probe's nor lost; whatever was bound for drawing stays bound, so
    /// a draw that asks mid-render still goes where it went.
    /// </summary>
    internal bool CanDrawInto(TexelFormat format)
    {
        if (drawableFormats.TryGetValue(format, out var answer))
            return answer;

        ReportErrors("before a texture format was probed");
        var previous = boundTarget;
        var description = new TextureDescription(TextureKind.Flat, format, ProbeSize, ProbeSize);
        var texture = CreateTexture(TextureKind.Flat);
        SetTextureData(texture, description, []);
        var target = CreateTarget(texture, description, depthBits: 0, out var fault);
        answer = fault is null;

        // What the driver raised since is the probe's own: a format it cannot keep.
        while (backend.NextError() is not null)
            answer = false;
        DeleteTarget(target);
        DeleteTexture(texture);
        BindTarget(previous);
        drawableFormats.Add(format, answer);
        return answer;
    }

    /// <summary>
    /// Attaches a pooled 24-bit depth and stencil buffer of that size to the bound target, or with
    /// <paramref name="attach"/> false takes it off again.
    /// </summary>
    [PerFrame]
    internal void LendDepth(int width, int height, bool attach) => backend.LendDepth(width, height, attach);

    [PerFrame]
    internal void CopyTarget(TargetHandle source, RectInt from, TargetHandle destination, RectInt to, bool depth)
    {
        backend.CopyTarget(source, from, destination, to, depth);
        boundTarget = destination;
    }

    internal void ReadPixels(TargetHandle source, int x, int y, int width, int height, Span<byte> rgba) =>
        backend.ReadPixels(source, x, y, width, height, rgba);

    internal void DeleteTarget(TargetHandle target)
    {
        // Deleting the bound target binds the screen in its place.
        if (boundTarget == target)
            boundTarget = default;
        backend.DeleteTarget(target);
    }

    internal ProgramHandle CreateProgram(string vertexSource, string fragmentSource,
        ReadOnlySpan<(uint Slot, string Name)> attributes, out ActiveUniform[] uniforms, out string errors)
    {
        var program = backend.CreateProgram(vertexSource, fragmentSource, attributes, out uniforms, out errors);
        State.ProgramUnknown();
        return program;
    }

    internal void DeleteProgram(ProgramHandle program)
    {
        State.ForgetProgram(program);
        backend.DeleteProgram(program);
    }

    [PerFrame]
    internal void UseProgram(ProgramHandle program) => State.UseProgram(program);

    [PerFrame]
    internal void SetScissor(RectInt area) => backend.SetScissor(area.X, area.Y, area.Width, area.Height);

    [PerFrame]
    internal void ClearScissor() => backend.ClearScissor();

    /// <summary>Starts the work drawn so far and returns at once; see <see cref="GpuBackend.Flush"/>.</summary>
    [PerFrame]
    internal void Flush() => backend.Flush();

    /// <summary>Draws with the bound layout and the program in use; see <see cref="GpuBackend.Draw"/>.</summary>
    [PerFrame]
    internal void Draw(MeshTopology topology, IndexFormat indices, int firstIndex, int count, int instances) =>
        backend.Draw(topology, indices, firstIndex, count, instances);

    internal bool SupportsDebugGroups => backend.SupportsDebugGroups;

    [PerFrame]
    internal void PushDebugGroup(ReadOnlySpan<byte> name) => backend.PushDebugGroup(name);

    [PerFrame]
    internal void PopDebugGroup() => backend.PopDebugGroup();

    // The uniforms of the program in use, at a location it reported. Their values stay with their program, which the
    // state cache does not track, so they go straight on.

    [PerFrame]
    internal void SetUniform(int location, float value) => backend.SetUniform(location, value);

    [PerFrame]
    internal void SetUniform(int location, int value) => backend.SetUniform(location, value);

    [PerFrame]
    internal void SetUniform(int location, Vector2 value) => backend.SetUniform(location, value);

    [PerFrame]
    internal void SetUniform(int location, Vector3 value) => backend.SetUniform(location, value);

    [PerFrame]
    internal void SetUniform(int location, Vector4 value) => backend.SetUniform(location, value);

    [PerFrame]
    internal void SetUniform(int location, in Matrix4x4 value) => backend.SetUniform(location, value);

    [PerFrame]
    internal void SetUniforms(int location, ReadOnlySpan<float> values) => backend.SetUniforms(location, values);

    [PerFrame]
    internal void SetUniforms(int location, ReadOnlySpan<Vector4> values) => backend.SetUniforms(location, values);

    [PerFrame]
    internal void SetUniforms(int location, ReadOnlySpan<Matrix4x4> values) => backend.SetUniforms(location, values);

    /// <summary>The next error that the driver reported, by name, or null when there is none left.</summary>
    [PerFrame]
    internal string? NextError() => backend.NextError();

    /// <summary>Logs, as errors, the errors the driver has raised so far, with the moment they were found.</summary>
    [PerFrame]
    internal void ReportErrors(string phase, string? name = null)
    {
        for (var guard = 0; guard < MaxErrorsReported; guard++)
        {
            if (backend.NextError() is not { } error)
                return;
            Log.Error(name is null
                ? $"{ApiName} reported {error} {phase}."
                : $"{ApiName} reported {error} {phase} \"{name}\".");
        }
    }
}
