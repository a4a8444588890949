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
    /// <param name="instanceOffset">
    /// For one batch of an instanced draw: the first copy it draws, from which the block's arrays are read, since a
    /// block's array holds one entry a copy.
    /// </param>
    public static unsafe void Bind(GraphicsDevice device, GpuProgram program, PropertySheet? block,
        PropertySheet? material, PropertySheet? defaults, int instanceOffset = 0)
    {
        var gl = device.Gl;
        var globals = Shaders.Shader.Globals;
        var sources = new ProgramSources(block, block?.Version ?? 0, material, material?.Version ?? 0,
            globals.Version, instanceOffset);
        if (sources.Matches(program.Bound))
        {
            RebindTextures(device, program);
            return;
        }

        program.Bound = sources;
        var uniforms = program.Uniforms;
        for (var index = 0; index < uniforms.Length; index++)
        {
            var uniform = uniforms[index];
            var offset = 0;
            PropertyValue value = default;
            var found = block?.TryGet(uniform.Property, out value) ?? false;
            if (found)
                offset = instanceOffset;
            else
            {
                found = (material?.TryGet(uniform.Property, out value) ?? false)
                        || globals.TryGet(uniform.Property, out value)
                        || (defaults?.TryGet(uniform.Property, out value) ?? false);
            }

            if (!found)
                value = uniform.TexelSizeOf >= 0 ? TexelSize(uniform.TexelSizeOf, block, material, defaults) : default;

            var location = uniform.Location;
            switch (uniform.Type)
            {
                case UniformType.Float:
                    if (value.Reference is float[] floats)
                    {
                        fixed (float* start = floats)
                            gl.Uniform1(location, Count(floats.Length, offset, uniform.Count), start + offset);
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
                            gl.Uniform4(location, Count(vectors.Length, offset, uniform.Count), (float*)(start + offset));
                    }
                    else
                        gl.Uniform4(location, value.Vector.X, value.Vector.Y, value.Vector.Z, value.Vector.W);

                    break;
                case UniformType.FloatMat4:
                    if (value.Reference is Matrix4x4[] matrices)
                    {
                        fixed (Matrix4x4* start = matrices)
                        {
                            gl.UniformMatrix4(location, Count(matrices.Length, offset, uniform.Count), false,
                                (float*)(start + offset));
                        }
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
                    BindSampler(device, program, index, uniform.Unit, value.Texture, Texture2D.White);
                    break;
                case UniformType.SamplerCube:
                    BindSampler(device, program, index, uniform.Unit, value.Texture, Cubemap.White);
                    break;
                case UniformType.Sampler3D:
                    BindSampler(device, program, index, uniform.Unit, value.Texture, Texture3D.White);
                    break;
            }
        }
    }

    /// <summary>
    /// Binds the texture given, or the fallback when there is none or it is of another kind than the sampler, and
    /// remembers it for <see cref="RebindTextures"/>.
    /// </summary>
    private static void BindSampler(GraphicsDevice device, GpuProgram program, int index, int unit, Texture? given,
        Texture fallback)
    {
        var texture = given is { IsDestroyed: false } && given.Target == fallback.Target ? given : fallback;
        program.BoundTextures[index] = texture;
        device.State.BindTexture(unit, texture.Target, texture.Prepare(device));
    }

    private static Texture WhiteOf(TextureTarget target) => target switch
    {
        TextureTarget.TextureCubeMap => Cubemap.White,
        TextureTarget.Texture3D => Texture3D.White,
        _ => Texture2D.White,
    };

    /// <summary>
    /// Binds again the textures that the program's samplers were given, since other draws may have bound others to
    /// their units; each is prepared again, so that pixels changed since reach the GPU.
    /// </summary>
    private static void RebindTextures(GraphicsDevice device, GpuProgram program)
    {
        var uniforms = program.Uniforms;
        foreach (var index in program.Samplers)
        {
            if (program.BoundTextures[index] is not { } texture)
                continue;
            var bound = texture.IsDestroyed ? WhiteOf(texture.Target) : texture;
            device.State.BindTexture(uniforms[index].Unit, bound.Target, bound.Prepare(device));
        }
    }

    /// <summary>(1 / width, 1 / height, width, height) of the texture a property holds, looked up as any value is.</summary>
    private static PropertyValue TexelSize(int texture, PropertySheet? block, PropertySheet? material,
        PropertySheet? defaults)
    {
        var found = (block?.TryGet(texture, out var value) ?? false)
                    || (material?.TryGet(texture, out value) ?? false)
                    || Shaders.Shader.Globals.TryGet(texture, out value)
                    || (defaults?.TryGet(texture, out value) ?? false);
        var size = found && value.Texture is { IsDestroyed: false } given ? given.TexelSize : Vector4.One;
        return new PropertyValue(PropertyKind.Vector, size, default, null);
    }

    /// <summary>How many entries of an array, read from an offset, the uniform takes; an offset past its end, none.</summary>
    private static uint Count(int length, int offset, int capacity) =>
        (uint)Math.Clamp(Math.Min(length - offset, capacity), 0, capacity);
}
