using Corvane.Engine.Graphics.Shaders;
using Silk.NET.OpenGL;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// The GL state last set, so that a change to what it already is never reaches the driver. Everything that sets
/// blend, depth, cull, stencil, the program, the vertex array or a texture unit goes through here.
/// </summary>
internal sealed class StateCache
{
    private const int textureUnits = 16;

    private readonly GL gl;
    private readonly uint[] boundTextures = new uint[textureUnits];
    private RenderState current;
    private bool known;
    private bool flipWinding;
    private uint program;
    private uint vertexArray;
    private int activeUnit = -1;

    public StateCache(GL gl)
    {
        this.gl = gl;

        // What a vertex reads for a stream its mesh lacks: white for the colour, nothing for the rest.
        gl.VertexAttrib4(GpuProgram.ColorSlot, 1f, 1f, 1f, 1f);
        gl.VertexAttrib4(GpuProgram.NormalSlot, 0f, 0f, -1f, 0f);
    }

    /// <summary>How many GL calls that change state were made; a test reads it to see redundant ones dropped.</summary>
    public int Changes { get; private set; }

    /// <summary>Forgets what is known, for after code that sets GL state behind the cache's back.</summary>
    public void Invalidate()
    {
        known = false;
        program = 0;
        vertexArray = 0;
        activeUnit = -1;
        Array.Clear(boundTextures);
        gl.UseProgram(0);
        gl.BindVertexArray(0);
    }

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
        }
    }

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

    public void UseProgram(uint name)
    {
        if (program == name)
            return;
        program = name;
        Changes++;
        gl.UseProgram(name);
    }

    public void BindVertexArray(uint name)
    {
        if (vertexArray == name)
            return;
        vertexArray = name;
        Changes++;
        gl.BindVertexArray(name);
    }

    public void BindTexture(int unit, TextureTarget target, uint name)
    {
        if (boundTextures[unit] == name)
            return;
        if (activeUnit != unit)
        {
            activeUnit = unit;
            gl.ActiveTexture(TextureUnit.Texture0 + unit);
        }

        boundTextures[unit] = name;
        Changes++;
        gl.BindTexture(target, name);
    }

    /// <summary>Tells the cache that a texture is gone, so that a new one given the same name is bound again.</summary>
    public void Forget(uint texture)
    {
        for (var unit = 0; unit < textureUnits; unit++)
        {
            if (boundTextures[unit] == texture)
                boundTextures[unit] = 0;
        }
    }

    /// <summary>Binds a texture on a spare unit to upload to it.</summary>
    public void BindForUpload(TextureTarget target, uint name) => BindTexture(textureUnits - 1, target, name);

    public void ForgetVertexArray(uint name)
    {
        if (vertexArray == name)
            vertexArray = 0;
    }

    /// <summary>Notes that no program is in use, after code that bound one to query it.</summary>
    public void ProgramUnbound() => program = 0;

    public void ForgetProgram(uint name)
    {
        if (program == name)
            program = 0;
    }

    private void SetAll(in RenderState state)
    {
        gl.FrontFace(flipWinding ? FrontFaceDirection.Ccw : FrontFaceDirection.CW);
        SetBlend(state);
        SetDepthWrite(state.DepthWrite);
        SetDepthTest(state.DepthTest);
        SetCull(state.Cull);
        SetColorMask(state.ColorMask);
        SetStencil(state);
        current = state;
        known = true;
    }

    private void SetBlend(in RenderState state)
    {
        Changes++;
        if (!state.Blends)
        {
            gl.Disable(EnableCap.Blend);
            return;
        }

        gl.Enable(EnableCap.Blend);
        gl.BlendFunc(Factor(state.SourceBlend), Factor(state.DestinationBlend));
    }

    private void SetDepthWrite(bool write)
    {
        Changes++;
        gl.DepthMask(write);
    }

    private void SetDepthTest(CompareFunction test)
    {
        Changes++;
        if (test == CompareFunction.Disabled)
        {
            gl.Disable(EnableCap.DepthTest);
            return;
        }

        gl.Enable(EnableCap.DepthTest);
        gl.DepthFunc(Compare(test));
    }

    private void SetCull(CullMode cull)
    {
        Changes++;
        if (cull == CullMode.Off)
        {
            gl.Disable(EnableCap.CullFace);
            return;
        }

        gl.Enable(EnableCap.CullFace);
        gl.CullFace(cull == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
    }

    private void SetColorMask(int mask)
    {
        Changes++;
        gl.ColorMask((mask & 8) != 0, (mask & 4) != 0, (mask & 2) != 0, (mask & 1) != 0);
    }

    private void SetStencil(in RenderState state)
    {
        Changes++;
        if (state.StencilCompare == CompareFunction.Disabled)
        {
            gl.Disable(EnableCap.StencilTest);
            return;
        }

        gl.Enable(EnableCap.StencilTest);
        gl.StencilFunc((StencilFunction)Compare(state.StencilCompare), state.StencilReference, (uint)state.StencilReadMask);
        gl.StencilMask((uint)state.StencilWriteMask);
        gl.StencilOp(StencilOp.Keep, StencilOp.Keep, Operation(state.StencilPass));
    }

    private static BlendingFactor Factor(BlendFactor factor) => factor switch
    {
        BlendFactor.Zero => BlendingFactor.Zero,
        BlendFactor.DestinationColor => BlendingFactor.DstColor,
        BlendFactor.SourceColor => BlendingFactor.SrcColor,
        BlendFactor.OneMinusDestinationColor => BlendingFactor.OneMinusDstColor,
        BlendFactor.SourceAlpha => BlendingFactor.SrcAlpha,
        BlendFactor.OneMinusSourceColor => BlendingFactor.OneMinusSrcColor,
        BlendFactor.DestinationAlpha => BlendingFactor.DstAlpha,
        BlendFactor.OneMinusDestinationAlpha => BlendingFactor.OneMinusDstAlpha,
        BlendFactor.SourceAlphaSaturate => BlendingFactor.SrcAlphaSaturate,
        BlendFactor.OneMinusSourceAlpha => BlendingFactor.OneMinusSrcAlpha,
        _ => BlendingFactor.One,
    };

    private static DepthFunction Compare(CompareFunction function) => function switch
    {
        CompareFunction.Never => DepthFunction.Never,
        CompareFunction.Less => DepthFunction.Less,
        CompareFunction.Equal => DepthFunction.Equal,
        CompareFunction.LessEqual => DepthFunction.Lequal,
        CompareFunction.Greater => DepthFunction.Greater,
        CompareFunction.NotEqual => DepthFunction.Notequal,
        CompareFunction.GreaterEqual => DepthFunction.Gequal,
        _ => DepthFunction.Always,
    };

    private static StencilOp Operation(StencilOperation operation) => operation switch
    {
        StencilOperation.Zero => StencilOp.Zero,
        StencilOperation.Replace => StencilOp.Replace,
        StencilOperation.IncrementSaturate => StencilOp.Incr,
        StencilOperation.DecrementSaturate => StencilOp.Decr,
        StencilOperation.Invert => StencilOp.Invert,
        StencilOperation.IncrementWrap => StencilOp.IncrWrap,
        StencilOperation.DecrementWrap => StencilOp.DecrWrap,
        _ => StencilOp.Keep,
    };
}
