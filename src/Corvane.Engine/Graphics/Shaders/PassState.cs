/*
 * Turns the render settings of a shader pass into the RenderState that one draw runs with. Each
 * setting is a PassValue, holding either a number or the id of a property to look up.
 * PassState.Resolve asks every setting for its float against the same four property sheets, then
 * casts it to an enum, int or bool. Nothing is cached, so a changed property takes effect the next
 * time a draw resolves.
 */
using Corvane.Engine.Graphics.Materials;

namespace Corvane.Engine.Graphics.Shaders;

/// <summary>A pass's setting that is either written in the shader or read from a float property when a draw runs.</summary>
/// <param name="Property">The property id to read, or -1 for the constant.</param>
internal readonly record struct PassValue(float Constant, int Property = -1)
{
    /// <summary>
    /// The first sheet that holds the property wins, from the most specific to the least: block,
    /// material, globals, defaults.
    /// </summary>
    public float Resolve(PropertySheet? block, PropertySheet? material, PropertySheet globals, PropertySheet defaults)
    {
        // The -1 comes from the constructor; default(PassValue) has Property 0 and would look up
        // id 0 instead.
        if (Property < 0)
            return Constant;
        if (block is not null && block.TryGet(Property, out var value))
            return value.Vector.X;
        if (material is not null && material.TryGet(Property, out value))
            return value.Vector.X;
        if (globals.TryGet(Property, out value))
            return value.Vector.X;
        // With the property in no sheet, Constant serves as the last resort.
        return defaults.TryGet(Property, out value) ? value.Vector.X : Constant;
    }
}

/// <summary>A pass's render state as written, each part constant or taken from a property.</summary>
internal sealed class PassState
{
    /// <summary>
    /// These initial values match those of RenderState, so a pass that sets nothing resolves to
    /// RenderState.Opaque. Casts to enums truncate: a property of 5.9 gives 5, SourceAlpha.
    /// </summary>
    public PassValue SourceBlend { get; set; } = new((float)BlendFactor.One);

    public PassValue DestinationBlend { get; set; } = new((float)BlendFactor.Zero);

    /// <summary>
    /// Any value but 0 turns depth writes on.
    /// </summary>
    public PassValue DepthWrite { get; set; } = new(1f);

    public PassValue DepthTest { get; set; } = new((float)CompareFunction.LessEqual);

    public PassValue Cull { get; set; } = new((float)CullMode.Back);

    public PassValue ColorMask { get; set; } = new(15f);

    public PassValue StencilCompare { get; set; } = new((float)CompareFunction.Disabled);

    public PassValue StencilReference { get; set; } = new(0f);

    public PassValue StencilReadMask { get; set; } = new(255f);

    public PassValue StencilWriteMask { get; set; } = new(255f);

    public PassValue StencilPass { get; set; } = new((float)StencilOperation.Keep);

    /// <summary>The state for one draw, with properties read now.</summary>
    public RenderState Resolve(PropertySheet? block, PropertySheet? material, PropertySheet globals,
        PropertySheet defaults) => new()
        {
            SourceBlend = (BlendFactor)(int)SourceBlend.Resolve(block, material, globals, defaults),
            DestinationBlend = (BlendFactor)(int)DestinationBlend.Resolve(block, material, globals, defaults),
            DepthWrite = DepthWrite.Resolve(block, material, globals, defaults) != 0f,
            DepthTest = (CompareFunction)(int)DepthTest.Resolve(block, material, globals, defaults),
            Cull = (CullMode)(int)Cull.Resolve(block, material, globals, defaults),
            ColorMask = (int)ColorMask.Resolve(block, material, globals, defaults),
            StencilCompare = (CompareFunction)(int)StencilCompare.Resolve(block, material, globals, defaults),
            StencilReference = (int)StencilReference.Resolve(block, material, globals, defaults),
            StencilReadMask = (int)StencilReadMask.Resolve(block, material, globals, defaults),
            StencilWriteMask = (int)StencilWriteMask.Resolve(block, material, globals, defaults),
            StencilPass = (StencilOperation)(int)StencilPass.Resolve(block, material, globals, defaults),
        };
}
