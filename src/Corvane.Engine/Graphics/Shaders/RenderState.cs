namespace Corvane.Engine.Graphics.Shaders;

/// <summary>A blend factor. The numbers are fixed: materials and buffers store them as floats.</summary>
public enum BlendFactor
{
    Zero = 0,
    One = 1,
    DestinationColor = 2,
    SourceColor = 3,
    OneMinusDestinationColor = 4,
    SourceAlpha = 5,
    OneMinusSourceColor = 6,
    DestinationAlpha = 7,
    OneMinusDestinationAlpha = 8,
    SourceAlphaSaturate = 9,
    OneMinusSourceAlpha = 10,
}

/// <summary>Which faces are not drawn. Clockwise on screen is the front face.</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}

/// <summary>A depth or stencil comparison; <see cref="Disabled"/> turns the test off.</summary>
public enum CompareFunction
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}

/// <summary>What a stencil test that passes does to the stored value.</summary>
public enum StencilOperation
{
    Keep = 0,
    Zero = 1,
    Replace = 2,
    IncrementSaturate = 3,
    DecrementSaturate = 4,
    Invert = 5,
    IncrementWrap = 6,
    DecrementWrap = 7,
}

/// <summary>The fixed-function state that a draw runs with.</summary>
public record struct RenderState
{
    public static readonly RenderState Opaque = new();

    public RenderState()
    {
    }

    public BlendFactor SourceBlend { get; set; } = BlendFactor.One;

    public BlendFactor DestinationBlend { get; set; } = BlendFactor.Zero;

    public bool DepthWrite { get; set; } = true;

    public CompareFunction DepthTest { get; set; } = CompareFunction.LessEqual;

    public CullMode Cull { get; set; } = CullMode.Back;

    /// <summary>Red, green, blue and alpha as bits 8, 4, 2 and 1; 15 writes all.</summary>
    public int ColorMask { get; set; } = 15;

    public CompareFunction StencilCompare { get; set; } = CompareFunction.Disabled;

    public int StencilReference { get; set; }

    public int StencilReadMask { get; set; } = 255;

    public int StencilWriteMask { get; set; } = 255;

    public StencilOperation StencilPass { get; set; } = StencilOperation.Keep;

    public readonly bool Blends => SourceBlend != BlendFactor.One || DestinationBlend != BlendFactor.Zero;
}
