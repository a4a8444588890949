using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// The device state last set, so that a change to what it already is never reaches the backend. Everything that sets
/// blend, depth, cull, stencil, the program, the vertex layout or a texture unit goes through here.
/// </summary>
internal sealed class StateCache
{
    /// <summary>The texture unit that the backend binds textures on to fill them; draws use the units below it.</summary>
    public const int UploadUnit = TextureUnits - 1;

    private const int TextureUnits = 16;

    /// <summary>Stands for a program or layout that the backend bound on its own, which no real one equals.</summary>
    private const uint Unknown = uint.MaxValue;

    private readonly GpuBackend backend;
    private readonly TextureHandle[] boundTextures = new TextureHandle[TextureUnits];
    private RenderState current;
    private bool known;
    private bool flipWinding;
    private ProgramHandle program;
    private LayoutHandle layout;

    public StateCache(GpuBackend backend) => this.backend = backend;

    /// <summary>How many calls that change state were made; a test reads it to see redundant ones dropped.</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// Moves on whenever what the cache knows changes, its guesses of what the backend bound included: a drawer that
    /// finds it where it left it knows that its program, layout, textures and render state are still bound.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>
    /// Swaps which winding is the front face, for rendering mirrored views such as reflections.
    /// </summary>
    public bool FlipWinding
    {
        get => flipWinding;
        set
        {
            if (flipWinding == value && known)
                return;
            flipWinding = value;
            known = false;
            Version++;
        }
    }

    /// <summary>Forgets what is known, for after code that sets state behind the cache's back.</summary>
    public void Invalidate()
    {
        known = false;
        program = default;
        layout = default;
        Array.Clear(boundTextures);
        Version++;
        backend.UseProgram(default);
        backend.BindLayout(default);
    }

    [PerFrame]
    public void Apply(in RenderState state)
    {
        if (!known)
        {
            SetAll(state);
            return;
        }

        var old = current;
        if (old.SourceBlend != state.SourceBlend || old.DestinationBlend != state.DestinationBlend)
            SetBlend(state);
        if (old.DepthWrite != state.DepthWrite)
            SetDepthWrite(state.DepthWrite);
        if (old.DepthTest != state.DepthTest)
            SetDepthTest(state.DepthTest);
        if (old.Cull != state.Cull)
            SetCull(state.Cull);
        if (old.ColorMask != state.ColorMask)
            SetColorMask(state.ColorMask);
        if (old.StencilCompare != state.StencilCompare || old.StencilReference != state.StencilReference
            || old.StencilReadMask != state.StencilReadMask || old.StencilWriteMask != state.StencilWriteMask
            || old.StencilPass != state.StencilPass)
            SetStencil(state);
        current = state;
    }

    [PerFrame]
    public void UseProgram(ProgramHandle name)
    {
        if (program == name)
            return;
        program = name;
        Changes++;
        Version++;
        backend.UseProgram(name);
    }

    [PerFrame]
    public void BindLayout(LayoutHandle name)
    {
        if (layout == name)
            return;
        layout = name;
        Changes++;
        Version++;
        backend.BindLayout(name);
    }

    [PerFrame]
    public void BindTexture(int unit, TextureHandle texture)
    {
        if (boundTextures[unit] == texture)
            return;
        boundTextures[unit] = texture;
        Changes++;
        Version++;
        backend.BindTexture(unit, texture);
    }

    /// <summary>Tells the cache that a texture is gone, so that a new one given the same name is bound again.</summary>
    public void Forget(TextureHandle texture)
    {
        for (var unit = 0; unit < TextureUnits; unit++)
        {
            if (boundTextures[unit].Id == texture.Id)
                boundTextures[unit] = default;
        }

        Version++;
    }

    /// <summary>Notes that the backend bound a texture of its own choice on <see cref="UploadUnit"/>.</summary>
    public void UploadUnitUsed()
    {
        boundTextures[UploadUnit] = new TextureHandle(Unknown, TextureKind.Flat);
        Version++;
    }

    /// <summary>Notes that the backend bound a layout of its own choice, such as one it was filling.</summary>
    [PerFrame]
    public void LayoutUnknown()
    {
        layout = new LayoutHandle(Unknown);
        Version++;
    }

    public void ForgetLayout(LayoutHandle name)
    {
        if (layout == name)
            layout = default;
        Version++;
    }

    /// <summary>Notes that the backend bound a program of its own choice, such as one it was linking.</summary>
    [PerFrame]
    public void ProgramUnknown()
    {
        program = new ProgramHandle(Unknown);
        Version++;
    }

    public void ForgetProgram(ProgramHandle name)
    {
        if (program == name)
            program = default;
        Version++;
    }

    [PerFrame]
    private void SetAll(in RenderState state)
    {
        backend.SetFrontFace(flipWinding);
        Version++;
        SetBlend(state);
        SetDepthWrite(state.DepthWrite);
        SetDepthTest(state.DepthTest);
        SetCull(state.Cull);
        SetColorMask(state.ColorMask);
        SetStencil(state);
        current = state;
        known = true;
    }

    [PerFrame]
    private void SetBlend(in RenderState state)
    {
        Changes++;
        Version++;
        backend.SetBlend(state);
    }

    [PerFrame]
    private void SetDepthWrite(bool write)
    {
        Changes++;
        Version++;
        backend.SetDepthWrite(write);
    }

    [PerFrame]
    private void SetDepthTest(CompareFunction test)
    {
        Changes++;
        Version++;
        backend.SetDepthTest(test);
    }

    [PerFrame]
    private void SetCull(CullMode cull)
    {
        Changes++;
        Version++;
        backend.SetCull(cull);
    }

    [PerFrame]
    private void SetColorMask(int mask)
    {
        Changes++;
        Version++;
        backend.SetColorMask(mask);
    }

    [PerFrame]
    private void SetStencil(in RenderState state)
    {
        Changes++;
        Version++;
        backend.SetStencil(state);
    }
}
