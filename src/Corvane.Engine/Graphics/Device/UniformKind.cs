/*
 * Tells uniforms apart by value type, with depth-comparing samplers separate from plain ones.
 */
namespace Corvane.Engine.Graphics.Device;

/// <summary>What a program's uniform holds.</summary>
internal enum UniformKind
{
    /// <summary>
    /// Zero, so an unset value reads as this.
    /// </summary>
    Other = 0,
    Float = 1,
    Vector2 = 2,
    Vector3 = 3,
    Vector4 = 4,
    Matrix4 = 5,
    Int = 6,
    Bool = 7,
    Sampler2D = 8,
    SamplerCube = 9,
    Sampler3D = 10,
    Sampler2DShadow = 11,
    SamplerCubeShadow = 12,
}
