using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;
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
    [PerFrame]
    public static void Bind(GraphicsDevice device, GpuProgram program, PropertySheet? block,
        PropertySheet? material, PropertySheet? defaults, int instanceOffset = 0)
    {
        var globals = Shaders.Shader.Globals;
        var sources = new ProgramSources(block, block?.Version ?? 0, material, material?.Version ?? 0,
            globals, globals.Version, instanceOffset);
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
            switch (uniform.Kind)
            {
                case UniformKind.Float:
                    if (value.Reference is float[] floats)
                        device.SetUniforms(location, Slice(floats, offset, uniform.Count));
                    else
                        device.SetUniform(location, value.Vector.X);
                    break;
                case UniformKind.Vector2:
                    device.SetUniform(location, new Vector2(value.Vector.X, value.Vector.Y));
                    break;
                case UniformKind.Vector3:
                    device.SetUniform(location, new Vector3(value.Vector.X, value.Vector.Y, value.Vector.Z));
                    break;
                case UniformKind.Vector4:
                    if (value.Reference is Vector4[] vectors)
                        device.SetUniforms(location, Slice(vectors, offset, uniform.Count));
                    else
                        device.SetUniform(location, value.Vector);
                    break;
                case UniformKind.Matrix4:
                    if (value.Reference is Matrix4x4[] matrices)
                        device.SetUniforms(location, Slice(matrices, offset, uniform.Count));
                    else
                        device.SetUniform(location,
                            found && value.Kind == PropertyKind.Matrix ? value.Matrix : Matrix4x4.Identity);
                    break;
                case UniformKind.Int:
                case UniformKind.Bool:
                    device.SetUniform(location, (int)value.Vector.X);
                    break;
                case UniformKind.Sampler2D:
                    BindSampler(device, program, index, uniform.Unit, value.Texture, Texture2D.White);
                    break;
                case UniformKind.SamplerCube:
                case UniformKind.SamplerCubeShadow:
                    BindSampler(device, program, index, uniform.Unit, value.Texture, Cubemap.White);
                    break;
                case UniformKind.Sampler3D:
                    BindSampler(device, program, index, uniform.Unit, value.Texture, Texture3D.White);
                    break;
            }
        }
    }

    /// <summary>
    /// Binds the texture given, or the fallback when there is none or it is of another kind than the sampler, and
    /// remembers it for <see cref="RebindTextures"/>.
    /// </summary>
    [PerFrame]
    private static void BindSampler(GraphicsDevice device, GpuProgram program, int index, int unit, Texture? given,
        Texture fallback)
    {
        var texture = given is { IsDestroyed: false } && given.Kind == fallback.Kind ? given : fallback;
        program.BoundTextures[index] = texture;
        device.BindTexture(unit, texture.Prepare(device));
    }

    [PerFrame]
    private static Texture WhiteOf(TextureKind kind) => kind switch
    {
        TextureKind.Cube => Cubemap.White,
        TextureKind.Volume => Texture3D.White,
        _ => Texture2D.White,
    };

    /// <summary>
    /// Binds again the textures that the program's samplers were given, since other draws may have bound others to
    /// their units; each is prepared again, so that pixels changed since reach the GPU.
    /// </summary>
    [PerFrame]
    private static void RebindTextures(GraphicsDevice device, GpuProgram program)
    {
        var uniforms = program.Uniforms;
        foreach (var index in program.Samplers)
        {
            if (program.BoundTextures[index] is not { } texture)
                continue;
            var bound = texture.IsDestroyed ? WhiteOf(texture.Kind) : texture;
            device.BindTexture(uniforms[index].Unit, bound.Prepare(device));
        }
    }

    /// <summary>(1 / width, 1 / height, width, height) of the texture a property holds, looked up as any value is.</summary>
    [PerFrame]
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

    /// <summary>
    /// The entries of an array, read from an offset, that the uniform takes: no more than it holds; an offset past
    /// the array's end, none.
    /// </summary>
    private static ReadOnlySpan<T> Slice<T>(T[] values, int offset, int capacity)
    {
        var count = Math.Clamp(Math.Min(values.Length - offset, capacity), 0, capacity);
        return count == 0 ? ReadOnlySpan<T>.Empty : values.AsSpan(offset, count);
    }
}
