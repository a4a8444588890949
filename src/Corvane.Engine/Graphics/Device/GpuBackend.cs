using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// What a graphics API does for the engine, in handles and descriptions of the engine's own: buffers, vertex layouts,
/// textures, targets and programs are made, filled and deleted through it, state is set, draws are issued and pixels
/// read back. <see cref="GraphicsDevice"/> is the engine's one road to it: it drops state changes that change nothing
/// before they get here, so a backend sets what it is told. Calls come on the main thread, one at a time.
/// </summary>
internal abstract class GpuBackend : IDisposable
{
    /// <summary>The objects made and deleted through this backend, counted by the backend as it makes them.</summary>
    public GpuObjectCount Objects { get; } = new();

    /// <summary>The API's name, as messages give it: "OpenGL".</summary>
    public abstract string ApiName { get; }

    /// <summary>The driver's version text, such as "4.5 (Core Profile) Mesa 22.3.6".</summary>
    public abstract string Version { get; }

    /// <summary>The renderer's name, such as a GPU model or "llvmpipe".</summary>
    public abstract string Renderer { get; }

    /// <summary>The version and renderer in one phrase, for logs.</summary>
    public abstract string Description { get; }

    /// <summary>Whether named groups of commands show in a driver's debugging tools.</summary>
    public abstract bool SupportsDebugGroups { get; }

    /// <summary>The shading level that the API's version stands for, such as 50 for OpenGL 4.5.</summary>
    public abstract int ShaderLevel { get; }

    /// <summary>The graphics memory that the driver says it has, in mebibytes; 0 where it does not tell.</summary>
    public abstract int MemoryMegabytes { get; }

    /// <summary>The most anisotropy a texture read may take; 1 where the driver has no anisotropic filtering.</summary>
    public abstract float MaxAnisotropy { get; }

    /// <summary>Whether textures of <see cref="TexelFormat.Bc3"/> can be sent to the device as they are.</summary>
    public abstract bool SupportsBc3 { get; }

    public abstract BufferHandle CreateBuffer();

    /// <summary>Gives a buffer room for <paramref name="bytes"/>, filled from <paramref name="data"/> unless empty.</summary>
    public abstract void SetBufferData(BufferHandle buffer, int bytes, ReadOnlySpan<byte> data, BufferUsage usage);

    /// <summary>Writes over part of a buffer's room, from <paramref name="offset"/> bytes in.</summary>
    public abstract void UpdateBufferData(BufferHandle buffer, int offset, ReadOnlySpan<byte> data);

    public abstract void DeleteBuffer(BufferHandle buffer);

    public abstract LayoutHandle CreateLayout();

    /// <summary>
    /// Says where a layout's streams lie in <paramref name="vertices"/> and that its indices are in
    /// <paramref name="indices"/>. A slot not listed keeps what it was given before.
    /// </summary>
    public abstract void SetLayout(LayoutHandle layout, BufferHandle vertices, BufferHandle indices,
        ReadOnlySpan<VertexAttribute> attributes);

    /// <summary>
    /// Makes an instanced draw with the layout take each copy's matrix, four columns of four floats, from
    /// <paramref name="instances"/>.
    /// </summary>
    public abstract void SetInstanceStream(LayoutHandle layout, BufferHandle instances);

    public abstract void DeleteLayout(LayoutHandle layout);

    public abstract TextureHandle CreateTexture(TextureKind kind);

    /// <summary>
    /// Gives a texture its size and format, with the texels of its full-size level, or with undefined ones when
    /// <paramref name="texels"/> is empty, and builds the levels below it when the description asks for more than one.
    /// Texels are packed rows from the bottom, in the description's format; a cube's six faces follow one another.
    /// Blocks of <see cref="TexelFormat.Bc3"/> bring every level of the description, largest first, and build none.
    /// Texture calls may change what is bound to the unit <see cref="StateCache.UploadUnit"/>.
    /// </summary>
    public abstract void SetTextureData(TextureHandle texture, in TextureDescription description,
        ReadOnlySpan<byte> texels);

    /// <summary>
    /// Replaces the full-size level of a flat texture, which keeps the size and format it was given, and builds its
    /// levels again when it has a chain.
    /// </summary>
    public abstract void UpdateTextureData(TextureHandle texture, in TextureDescription description,
        ReadOnlySpan<byte> texels);

    /// <summary>Sets how a texture is read; it samples between levels only when its description has a chain.</summary>
    public abstract void SetSampler(TextureHandle texture, in TextureDescription description, in SamplerState sampler);

    /// <summary>
    /// Reads a flat texture's full-size level as 8-bit RGBA, rows from the bottom; a span too short for it is refused.
    /// </summary>
    public abstract void ReadTextureData(TextureHandle texture, Span<byte> rgba);

    public abstract void DeleteTexture(TextureHandle texture);

    /// <summary>
    /// Makes a target that draws into <paramref name="texture"/>: its colour, or for a depth format its depth and
    /// stencil. A colour target with <paramref name="depthBits"/> of 16 or 24 gets a depth buffer of its own (24 bits
    /// with stencil). <paramref name="fault"/> says why a target that the driver cannot draw into is incomplete. The
    /// target is left bound.
    /// </summary>
    public abstract TargetHandle CreateTarget(TextureHandle texture, in TextureDescription description, int depthBits,
        out string? fault);

    /// <summary>
    /// Makes a target whose depth is one face (0 to 5: +x, -x, +y, -y, +z, -z) of a cube texture of the depth format,
    /// with no colour to write. <paramref name="fault"/> says why one that the driver cannot draw into is incomplete.
    /// The target is left bound.
    /// </summary>
    public abstract TargetHandle CreateCubeFaceTarget(TextureHandle cube, int face, out string? fault);

    /// <summary>The most samples a multi-sampled target may have; 1 where the driver has no multi-sampling.</summary>
    public abstract int MaxSamples { get; }

    /// <summary>
    /// Makes a target of <paramref name="samples"/> samples a pixel, with a colour buffer of its own in
    /// <paramref name="format"/> and a depth buffer of 16 or 24 bits (24 with stencil), which
    /// <see cref="CopyTarget"/> resolves into a target of one sample and the same size. It is drawn into, never
    /// sampled. <paramref name="fault"/> says why one that the driver cannot draw into is incomplete. The target is
    /// left bound.
    /// </summary>
    public abstract TargetHandle CreateMultisampleTarget(int width, int height, TexelFormat format, int depthBits,
        int samples, out string? fault);

    /// <summary>Makes draws, clears and reads go to a target; the default one is the screen.</summary>
    public abstract void BindTarget(TargetHandle target);

    /// <summary>
    /// Attaches a pooled 24-bit depth and stencil buffer of that size to the bound target, or with
    /// <paramref name="attach"/> false takes it off again. The pool lives as long as the backend.
    /// </summary>
    public abstract void LendDepth(int width, int height, bool attach);

    /// <summary>
    /// Copies an area of one target over an area of another, colour or depth, scaled without filtering. Depth goes
    /// with its stencil, where both targets have one: a driver then copies the buffer as it lies, where depth alone
    /// out of a depth and stencil buffer would be drawn through a shader. It leaves <paramref name="destination"/>
    /// bound for drawing.
    /// </summary>
    public abstract void CopyTarget(TargetHandle source, RectInt from, TargetHandle destination, RectInt to, bool depth);

    /// <summary>Reads a rectangle of a target as 8-bit RGBA, rows from the bottom.</summary>
    public abstract void ReadPixels(TargetHandle source, int x, int y, int width, int height, Span<byte> rgba);

    public abstract void DeleteTarget(TargetHandle target);

    /// <summary>
    /// Compiles and links a program whose vertex inputs are bound to the slots given. On failure it gives none and
    /// the driver's messages, each line of which names a line of its stage's source.
    /// </summary>
    public abstract ProgramHandle CreateProgram(string vertexSource, string fragmentSource,
        ReadOnlySpan<(uint Slot, string Name)> attributes, out ActiveUniform[] uniforms, out string errors);

    public abstract void DeleteProgram(ProgramHandle program);

    public abstract void SetViewport(int x, int y, int width, int height);

    /// <summary>Limits clears and draws to a rectangle of the target, until <see cref="ClearScissor"/>.</summary>
    public abstract void SetScissor(int x, int y, int width, int height);

    public abstract void ClearScissor();

    /// <summary>Hands what was drawn so far to the GPU, or the software rasteriser's threads, without waiting for it.</summary>
    public abstract void Flush();

    /// <summary>With <paramref name="flipped"/>, triangles that wind anticlockwise face the viewer.</summary>
    public abstract void SetFrontFace(bool flipped);

    public abstract void SetBlend(in RenderState state);

    public abstract void SetDepthWrite(bool write);

    public abstract void SetDepthTest(CompareFunction test);

    public abstract void SetCull(CullMode cull);

    /// <summary>Which channels are written: 8 red, 4 green, 2 blue, 1 alpha.</summary>
    public abstract void SetColorMask(int mask);

    public abstract void SetStencil(in RenderState state);

    public abstract void UseProgram(ProgramHandle program);

    public abstract void BindLayout(LayoutHandle layout);

    public abstract void BindTexture(int unit, TextureHandle texture);

    // The uniforms of the program in use, at a location it reported.

    public abstract void SetUniform(int location, float value);

    public abstract void SetUniform(int location, int value);

    public abstract void SetUniform(int location, Vector2 value);

    public abstract void SetUniform(int location, Vector3 value);

    public abstract void SetUniform(int location, Vector4 value);

    public abstract void SetUniform(int location, in Matrix4x4 value);

    public abstract void SetUniforms(int location, ReadOnlySpan<float> values);

    public abstract void SetUniforms(int location, ReadOnlySpan<Vector4> values);

    public abstract void SetUniforms(int location, ReadOnlySpan<Matrix4x4> values);

    /// <summary>Fills the bound target's colour, or resets its depth and stencil, or both, through the masks.</summary>
    public abstract void Clear(Color color, bool clearColor, bool clearDepth);

    /// <summary>
    /// Draws <paramref name="count"/> indices of the bound layout from <paramref name="firstIndex"/> on, with the
    /// program in use; with <paramref name="instances"/> above 0, that many copies from the instance stream.
    /// </summary>
    public abstract void Draw(MeshTopology topology, IndexFormat indices, int firstIndex, int count, int instances);

    /// <summary>Opens a named group of commands, in UTF-8, for a driver's debugging tools.</summary>
    public abstract void PushDebugGroup(ReadOnlySpan<byte> name);

    public abstract void PopDebugGroup();

    /// <summary>The next error that the driver reported, by name, or null when there is none left.</summary>
    public abstract string? NextError();

    /// <summary>Waits until everything issued so far has been drawn.</summary>
    public abstract void AwaitIdle();

    public abstract void Dispose();
}
