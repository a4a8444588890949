using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;
using Silk.NET.OpenGL;
using Texture = Corvane.Engine.Graphics.Textures.Texture;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Gives a program's uniforms their values at the moment of the draw, looking each up in the renderer's block, then
/// the material, then the globals, then the shader's defaults. A sampler with no texture reads white.
/// </summary>
internal static class UniformBinder
{
    public static unsafe void Bind(GraphicsDevice device, GpuProgram program, PropertySheet? block,
        PropertySheet? material, PropertySheet? defaults)
    {
        var gl = device.Gl;
        var globals = Shaders.Shader.Globals;
        foreach (var uniform in program.Uniforms)
        {
            var found = (block?.TryGet(uniform.Property, out var value) ?? false)
                        || (material?.TryGet(uniform.Property, out value) ?? false)
                        || globals.TryGet(uniform.Property, out value)
                        || (defaults?.TryGet(uniform.Property, out value) ?? false);
            if (!found)
                value = default;

            var location = uniform.Location;
            switch (uniform.Type)
            {
                case UniformType.Float:
                    if (value.Reference is float[] floats)
                    {
                        fixed (float* start = floats)
                            gl.Uniform1(location, (uint)Math.Min(floats.Length, uniform.Count), start);
                    }
                    else
                        gl.Uniform1(location, value.Vector.X);

                    break;
                case UniformType.FloatVec2:
                    gl.Uniform2(location, value.Vector.X, value.Vector.Y);
                    break;
                case UniformType.FloatVec3:
                    gl.Uniform3(location, value.Vector.X, value.Vector.Y, value.Vector.Z);
                    break;
                case UniformType.FloatVec4:
                    if (value.Reference is Vector4[] vectors)
                    {
                        fixed (Vector4* start = vectors)
                            gl.Uniform4(location, (uint)Math.Min(vectors.Length, uniform.Count), (float*)start);
                    }
                    else
                        gl.Uniform4(location, value.Vector.X, value.Vector.Y, value.Vector.Z, value.Vector.W);

                    break;
                case UniformType.FloatMat4:
                    if (value.Reference is Matrix4x4[] matrices)
                    {
                        fixed (Matrix4x4* start = matrices)
                            gl.UniformMatrix4(location, (uint)Math.Min(matrices.Length, uniform.Count), false, (float*)start);
                    }
                    else
                    {
                        var matrix = found && value.Kind == PropertyKind.Matrix ? value.Matrix : Matrix4x4.Identity;
                        gl.UniformMatrix4(location, 1, false, (float*)&matrix);
                    }

                    break;
                case UniformType.Int:
                case UniformType.Bool:
                    gl.Uniform1(location, (int)value.Vector.X);
                    break;
                case UniformType.Sampler2D:
                    BindSampler(device, uniform.Unit, value.Texture, Texture2D.White);
                    break;
                case UniformType.SamplerCube:
                    BindSampler(device, uniform.Unit, value.Texture, Cubemap.White);
                    break;
                case UniformType.Sampler3D:
                    BindSampler(device, uniform.Unit, value.Texture, Texture3D.White);
                    break;
            }
        }
    }

    /// <summary>Binds the texture given, or the fallback when there is none or it is of another kind than the sampler.</summary>
    private static void BindSampler(GraphicsDevice device, int unit, Texture? given, Texture fallback)
    {
        var texture = given is { IsDestroyed: false } && given.Target == fallback.Target ? given : fallback;
        var name = texture.Prepare(device);
        device.State.BindTexture(unit, texture.Target, name);
    }
}
