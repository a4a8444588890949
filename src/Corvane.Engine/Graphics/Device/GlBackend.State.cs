/*
 * Translates the engine's render state into GL calls, one aspect at a time: winding, blending,
 * depth, culling, colour mask and stencil. Each setter writes straight to the context without
 * comparing against what was set before, and the state holds for later draws until it is set
 * again. The private switches at the end map engine enumerations to GL ones, each with a fallback
 * for values it does not list.
 */
using Corvane.Engine.Graphics.Shaders;
using Silk.NET.OpenGL;

namespace Corvane.Engine.Graphics.Device;

/// <summary>Render state, in the GL's own terms.</summary>
internal sealed partial class GlBackend
{
    /// <summary>
    /// Clockwise triangles are the front ones unless flipped, the reverse of the GL's own default.
    /// SetCull's Front and Back are judged by this winding.
    /// </summary>
    [PerFrame]
    public override void SetFrontFace(bool flipped) =>
        Gl.FrontFace(flipped ? FrontFaceDirection.Ccw : FrontFaceDirection.CW);

    [PerFrame]
    public override void SetBlend(in RenderState state)
    {
        if (!state.Blends)
        {
            Gl.Disable(EnableCap.Blend);
            return;
        }

        Gl.Enable(EnableCap.Blend);
        // One pair of factors serves both colour and alpha.
        Gl.BlendFunc(Factor(state.SourceBlend), Factor(state.DestinationBlend));
    }

    [PerFrame]
    public override void SetDepthWrite(bool write) => Gl.DepthMask(write);

    [PerFrame]
    public override void SetDepthTest(CompareFunction test)
    {
        // With the depth test disabled the GL writes no depth either, whatever SetDepthWrite last
        // said.
        if (test == CompareFunction.Disabled)
        {
            Gl.Disable(EnableCap.DepthTest);
            return;
        }

        Gl.Enable(EnableCap.DepthTest);
        Gl.DepthFunc(Compare(test));
    }

    [PerFrame]
    public override void SetCull(CullMode cull)
    {
        if (cull == CullMode.Off)
        {
            Gl.Disable(EnableCap.CullFace);
            return;
        }

        Gl.Enable(EnableCap.CullFace);
        Gl.CullFace(cull == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
    }

    /// <summary>
    /// Bits from high to low are red, green, blue and alpha: 15 writes all four, 14 leaves alpha
    /// alone, 1 writes alpha only.
    /// </summary>
    [PerFrame]
    public override void SetColorMask(int mask) =>
        Gl.ColorMask((mask & 8) != 0, (mask & 4) != 0, (mask & 2) != 0, (mask & 1) != 0);

    [PerFrame]
    public override void SetStencil(in RenderState state)
    {
        if (state.StencilCompare == CompareFunction.Disabled)
        {
            Gl.Disable(EnableCap.StencilTest);
            return;
        }

        Gl.Enable(EnableCap.StencilTest);
        // The cast holds because the GL uses the same constants for depth and stencil comparisons,
        // so Compare serves both.
        Gl.StencilFunc((StencilFunction)Compare(state.StencilCompare), state.StencilReference,
            (uint)state.StencilReadMask);
        Gl.StencilMask((uint)state.StencilWriteMask);
        // The stencil value changes only where both the stencil and depth tests pass; failing
        // either one keeps it.
        Gl.StencilOp(StencilOp.Keep, StencilOp.Keep, Operation(state.StencilPass));
    }

    [PerFrame]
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

    /// <summary>
    /// Disabled would come out as Always here, but both callers turn their test off and return
    /// before asking.
    /// </summary>
    [PerFrame]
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

    [PerFrame]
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
