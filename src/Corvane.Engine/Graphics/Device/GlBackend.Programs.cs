/*
 * Compiles and links GLSL programs, lists their active uniforms and writes uniform values.
 * CreateProgram compiles both stages through Compile, links them, then has ReadUniforms give each
 * sampler its texture unit; a failure at any step returns the default handle with the driver's log
 * as errors. The SetUniform and SetUniforms calls name no program: they write to whichever one the
 * GL has in use, so the right program has to be in use first, and a location is good only for the
 * program it was read from.
 */
using Silk.NET.OpenGL;

namespace Corvane.Engine.Graphics.Device;

/// <summary>Programs, and the uniforms of the one in use.</summary>
internal sealed partial class GlBackend
{
    /// <summary>
    /// Both stages are compiled before either result is checked, so one call reports the errors of
    /// both. On failure uniforms stays empty and nothing is left on the device; on success errors
    /// is the empty string and the caller owns the program until DeleteProgram.
    /// </summary>
    public override ProgramHandle CreateProgram(string vertexSource, string fragmentSource,
        ReadOnlySpan<(uint Slot, string Name)> attributes, out ActiveUniform[] uniforms, out string errors)
    {
        uniforms = [];
        var vertex = Compile(ShaderType.VertexShader, vertexSource, out var vertexErrors);
        var fragment = Compile(ShaderType.FragmentShader, fragmentSource, out var fragmentErrors);
        if (vertex == 0 || fragment == 0)
        {
            // A stage that failed is 0 here, and the GL ignores the deletion of shader 0, so this
            // frees just the stage that did compile.
            Gl.DeleteShader(vertex);
            Gl.DeleteShader(fragment);
            errors = GpuProgram.JoinErrors(("vertex", vertexErrors), ("fragment", fragmentErrors));
            return default;
        }

        var program = Gl.CreateProgram();
        Gl.AttachShader(program, vertex);
        Gl.AttachShader(program, fragment);
        // Attribute slots take effect only at the next link, so they have to be bound before
        // LinkProgram.
        foreach (var (slot, name) in attributes)
            Gl.BindAttribLocation(program, slot, name);
        Gl.LinkProgram(program);
        // A linked program keeps its own executable; a shader still attached would outlive its
        // deletion until the program went too.
        Gl.DetachShader(program, vertex);
        Gl.DetachShader(program, fragment);
        Gl.DeleteShader(vertex);
        Gl.DeleteShader(fragment);

        Gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            errors = "link: " + Gl.GetProgramInfoLog(program).Trim();
            Gl.DeleteProgram(program);
            return default;
        }

        errors = "";
        uniforms = ReadUniforms(program);
        // Counted only once the link has succeeded, so that each Made here pairs with the Freed in
        // DeleteProgram.
        Objects.Made();
        return new ProgramHandle(program);
    }

    public override void DeleteProgram(ProgramHandle program)
    {
        Gl.DeleteProgram(program.Id);
        Objects.Freed();
    }

    [PerFrame]
    public override void SetUniform(int location, float value) => Gl.Uniform1(location, value);

    [PerFrame]
    public override void SetUniform(int location, int value) => Gl.Uniform1(location, value);

    [PerFrame]
    public override void SetUniform(int location, Vector2 value) => Gl.Uniform2(location, value.X, value.Y);

    [PerFrame]
    public override void SetUniform(int location, Vector3 value) => Gl.Uniform3(location, value.X, value.Y, value.Z);

    [PerFrame]
    public override void SetUniform(int location, Vector4 value) =>
        Gl.Uniform4(location, value.X, value.Y, value.Z, value.W);

    /// <summary>
    /// Sends the sixteen floats as they lie in memory, untransposed: the GL takes the first four as
    /// the matrix's first column.
    /// </summary>
    [PerFrame]
    public override unsafe void SetUniform(int location, in Matrix4x4 value)
    {
        fixed (Matrix4x4* matrix = &value)
            Gl.UniformMatrix4(location, 1, false, (float*)matrix);
    }

    [PerFrame]
    public override unsafe void SetUniforms(int location, ReadOnlySpan<float> values)
    {
        fixed (float* start = values)
            Gl.Uniform1(location, (uint)values.Length, start);
    }

    /// <summary>
    /// The count given to the GL is in vectors, not floats: a span of 3 fills three vec4 elements
    /// from twelve floats.
    /// </summary>
    [PerFrame]
    public override unsafe void SetUniforms(int location, ReadOnlySpan<Vector4> values)
    {
        fixed (Vector4* start = values)
            Gl.Uniform4(location, (uint)values.Length, (float*)start);
    }

    [PerFrame]
    public override unsafe void SetUniforms(int location, ReadOnlySpan<Matrix4x4> values)
    {
        fixed (Matrix4x4* start = values)
            Gl.UniformMatrix4(location, (uint)values.Length, false, (float*)start);
    }

    /// <summary>
    /// Returns the shader, or 0 with the driver's log in errors; the failed shader is deleted here,
    /// so a caller has nothing to free for it.
    /// </summary>
    private uint Compile(ShaderType type, string source, out string errors)
    {
        var shader = Gl.CreateShader(type);
        Gl.ShaderSource(shader, source);
        Gl.CompileShader(shader);
        Gl.GetShader(shader, ShaderParameterName.CompileStatus, out var compiled);
        if (compiled != 0)
        {
            errors = "";
            return shader;
        }

        errors = Gl.GetShaderInfoLog(shader).Trim();
        Gl.DeleteShader(shader);
        return 0;
    }

    /// <summary>The active uniforms, each sampler given the next texture unit, in the order the driver lists them.</summary>
    private ActiveUniform[] ReadUniforms(uint program)
    {
        Gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out var count);
        var uniforms = new List<ActiveUniform>(count);
        var unit = 0;
        // Uniform1 below writes to the program in use, so this one is made current for the loop;
        // afterwards no program is in use.
        Gl.UseProgram(program);
        for (uint i = 0; i < count; i++)
        {
            var name = Gl.GetActiveUniform(program, i, out var size, out var type);
            var location = Gl.GetUniformLocation(program, name);
            // Built-in uniforms and members of uniform blocks are listed as active but have no
            // location, so they cannot be set this way.
            if (location < 0)
                continue;

            var kind = Kind(type);
            var sampler = kind is UniformKind.Sampler2D or UniformKind.SamplerCube or UniformKind.Sampler3D
                or UniformKind.Sampler2DShadow or UniformKind.SamplerCubeShadow;
            // Units count samplers alone: a float, a 2D sampler, a matrix and a cube sampler get
            // -1, 0, -1 and 1.
            var textureUnit = sampler ? unit++ : -1;
            if (sampler)
                Gl.Uniform1(location, textureUnit);
            uniforms.Add(new ActiveUniform(name, location, kind, size, textureUnit));
        }

        Gl.UseProgram(0);
        return [.. uniforms];
    }

    private static UniformKind Kind(UniformType type) => type switch
    {
        UniformType.Float => UniformKind.Float,
        UniformType.FloatVec2 => UniformKind.Vector2,
        UniformType.FloatVec3 => UniformKind.Vector3,
        UniformType.FloatVec4 => UniformKind.Vector4,
        UniformType.FloatMat4 => UniformKind.Matrix4,
        UniformType.Int => UniformKind.Int,
        UniformType.Bool => UniformKind.Bool,
        UniformType.Sampler2D => UniformKind.Sampler2D,
        UniformType.SamplerCube => UniformKind.SamplerCube,
        UniformType.Sampler3D => UniformKind.Sampler3D,
        UniformType.Sampler2DShadow => UniformKind.Sampler2DShadow,
        UniformType.SamplerCubeShadow => UniformKind.SamplerCubeShadow,
        _ => UniformKind.Other,
    };
}
