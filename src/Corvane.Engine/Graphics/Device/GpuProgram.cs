using System.Text;
using Corvane.Engine.Graphics.Shaders;
using Silk.NET.OpenGL;

namespace Corvane.Engine.Graphics.Device;

/// <summary>One uniform of a linked program, as the driver reports it.</summary>
/// <param name="Property">The property id of its name, without any "[0]" of an array.</param>
/// <param name="Count">Elements of an array uniform; 1 for a single value.</param>
/// <param name="Unit">The texture unit that a sampler reads, or -1.</param>
internal readonly record struct GpuUniform(int Property, int Location, UniformType Type, int Count, int Unit);

/// <summary>A linked vertex and fragment program, and the uniforms it reads.</summary>
internal sealed class GpuProgram
{
    /// <summary>Attribute slots, the same in every program, so that one vertex array serves them all.</summary>
    public const uint PositionSlot = 0, NormalSlot = 1, TangentSlot = 2, ColorSlot = 3, Uv0Slot = 4, Uv1Slot = 5;

    /// <summary>A skinned vertex's four bones and their weights, which the skinning variants of a shader read.</summary>
    public const uint BoneIndexSlot = 6, BoneWeightSlot = 7;

    private static readonly (uint Slot, string Name)[] attributes =
    [
        (PositionSlot, "corvane_Position"),
        (NormalSlot, "corvane_Normal"),
        (TangentSlot, "corvane_Tangent"),
        (ColorSlot, "corvane_Color"),
        (Uv0Slot, "corvane_Uv0"),
        (Uv1Slot, "corvane_Uv1"),
        (BoneIndexSlot, "corvane_BoneIndices"),
        (BoneWeightSlot, "corvane_BoneWeights"),
    ];

    private GpuProgram(uint name, GpuUniform[] uniforms)
    {
        Name = name;
        Uniforms = uniforms;
    }

    public uint Name { get; }

    public GpuUniform[] Uniforms { get; }

    /// <summary>
    /// Compiles and links the two stages. On failure it gives null and the driver's messages, each line of which
    /// names the line within the stage's own source.
    /// </summary>
    public static GpuProgram? Build(GL gl, string vertexSource, string fragmentSource, out string errors)
    {
        var vertex = Compile(gl, ShaderType.VertexShader, vertexSource, out var vertexErrors);
        var fragment = Compile(gl, ShaderType.FragmentShader, fragmentSource, out var fragmentErrors);
        if (vertex == 0 || fragment == 0)
        {
            gl.DeleteShader(vertex);
            gl.DeleteShader(fragment);
            errors = Join(("vertex", vertexErrors), ("fragment", fragmentErrors));
            return null;
        }

        var program = gl.CreateProgram();
        gl.AttachShader(program, vertex);
        gl.AttachShader(program, fragment);
        foreach (var (slot, name) in attributes)
            gl.BindAttribLocation(program, slot, name);
        gl.LinkProgram(program);
        gl.DetachShader(program, vertex);
        gl.DetachShader(program, fragment);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);

        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            errors = "link: " + gl.GetProgramInfoLog(program).Trim();
            gl.DeleteProgram(program);
            return null;
        }

        errors = "";
        return new GpuProgram(program, ReadUniforms(gl, program));
    }

    public void Delete(GL gl) => gl.DeleteProgram(Name);

    private static uint Compile(GL gl, ShaderType type, string source, out string errors)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var compiled);
        if (compiled != 0)
        {
            errors = "";
            return shader;
        }

        errors = gl.GetShaderInfoLog(shader).Trim();
        gl.DeleteShader(shader);
        return 0;
    }

    private static GpuUniform[] ReadUniforms(GL gl, uint program)
    {
        gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out var count);
        var uniforms = new List<GpuUniform>(count);
        var unit = 0;
        gl.UseProgram(program);
        for (uint i = 0; i < count; i++)
        {
            var name = gl.GetActiveUniform(program, i, out var size, out var type);
            var location = gl.GetUniformLocation(program, name);
            if (location < 0)
                continue;

            var bracket = name.IndexOf('[', StringComparison.Ordinal);
            var bare = bracket >= 0 ? name[..bracket] : name;
            var sampler = type is UniformType.Sampler2D or UniformType.SamplerCube or UniformType.Sampler3D
                or UniformType.Sampler2DShadow;
            var textureUnit = sampler ? unit++ : -1;
            if (sampler)
                gl.Uniform1(location, textureUnit);
            uniforms.Add(new GpuUniform(ShaderProperty.ToId(bare), location, type, size, textureUnit));
        }

        gl.UseProgram(0);
        return [.. uniforms];
    }

    private static string Join(params (string Stage, string Errors)[] stages)
    {
        var text = new StringBuilder();
        foreach (var (stage, errors) in stages)
        {
            if (errors.Length == 0)
                continue;
            foreach (var line in errors.Split('\n'))
                text.Append(stage).Append(": ").Append(line.TrimEnd()).Append('\n');
        }

        return text.ToString().TrimEnd();
    }
}
