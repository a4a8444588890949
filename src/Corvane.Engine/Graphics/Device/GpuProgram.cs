using System.Text;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Silk.NET.OpenGL;
using TextureAsset = Corvane.Engine.Graphics.Textures.Texture;

namespace Corvane.Engine.Graphics.Device;

/// <summary>One uniform of a linked program, as the driver reports it.</summary>
/// <param name="Property">The property id of its name, without any "[0]" of an array.</param>
/// <param name="Count">Elements of an array uniform; 1 for a single value.</param>
/// <param name="Unit">The texture unit that a sampler reads, or -1.</param>
/// <param name="TexelSizeOf">
/// For a uniform named "_Tex_TexelSize": the property id of "_Tex", whose size it gives when nothing sets it; else -1.
/// </param>
internal readonly record struct GpuUniform(int Property, int Location, UniformType Type, int Count, int Unit,
    int TexelSizeOf = -1);

/// <summary>The sheets a program's uniforms were last set from, and their versions then.</summary>
internal readonly record struct ProgramSources(
    PropertySheet? Block,
    int BlockVersion,
    PropertySheet? Material,
    int MaterialVersion,
    int GlobalsVersion,
    int InstanceOffset)
{
    /// <summary>The same sheets, by reference, at the same versions.</summary>
    public bool Matches(in ProgramSources other) =>
        ReferenceEquals(Block, other.Block) && BlockVersion == other.BlockVersion
        && ReferenceEquals(Material, other.Material) && MaterialVersion == other.MaterialVersion
        && GlobalsVersion == other.GlobalsVersion && InstanceOffset == other.InstanceOffset;
}

/// <summary>A linked vertex and fragment program, and the uniforms it reads.</summary>
internal sealed class GpuProgram
{
    /// <summary>Attribute slots, the same in every program, so that one vertex array serves them all.</summary>
    public const uint PositionSlot = 0, NormalSlot = 1, TangentSlot = 2, ColorSlot = 3, Uv0Slot = 4, Uv1Slot = 5;

    /// <summary>The first of the four slots that an instanced draw's per-copy matrix takes, one column each.</summary>
    public const uint InstanceMatrixSlot = 6;
    /// <summary>The third and fourth texture coordinate sets, clear of the slots that instanced matrices may take.</summary>
    public const uint Uv2Slot = 10, Uv3Slot = 11;
    /// <summary>
    /// A skinned vertex's four bones and their weights, which the skinning variants of a shader read; clear of the
    /// instanced matrices and the wide texture coordinates.
    /// </summary>
    public const uint BoneIndexSlot = 12, BoneWeightSlot = 13;

    private static readonly (uint Slot, string Name)[] attributes =
    [
        (PositionSlot, "corvane_Position"),
        (NormalSlot, "corvane_Normal"),
        (TangentSlot, "corvane_Tangent"),
        (ColorSlot, "corvane_Color"),
        (Uv0Slot, "corvane_TexCoord0"),
        (Uv1Slot, "corvane_TexCoord1"),
        (Uv2Slot, "corvane_TexCoord2"),
        (Uv3Slot, "corvane_TexCoord3"),
        (InstanceMatrixSlot, "corvane_InstanceToWorld"),
        (BoneIndexSlot, "corvane_BoneIndices"),
        (BoneWeightSlot, "corvane_BoneWeights"),
    ];

    private GpuProgram(uint name, GpuUniform[] uniforms, int objectToWorld, int worldToObject)
    {
        Name = name;
        Uniforms = uniforms;
        ObjectToWorldLocation = objectToWorld;
        WorldToObjectLocation = worldToObject;
        BoundTextures = new TextureAsset?[uniforms.Length];
        Samplers = [.. Enumerable.Range(0, uniforms.Length).Where(i => uniforms[i].Unit >= 0)];
    }

    public uint Name { get; }

    /// <summary>The uniforms that take property values; the object's two matrices are set apart, for each draw.</summary>
    public GpuUniform[] Uniforms { get; }

    /// <summary>Where "corvane_ObjectToWorld" is, or -1 where the program does not read it.</summary>
    public int ObjectToWorldLocation { get; }

    public int WorldToObjectLocation { get; }

    /// <summary>
    /// What its uniforms were last given from, so that a draw with the same sources, none of them changed since,
    /// sets only its textures again. A program keeps its uniforms' values while other programs draw.
    /// </summary>
    public ProgramSources Bound { get; set; }

    /// <summary>The indices of the uniforms that are samplers, whose textures every draw binds again.</summary>
    public int[] Samplers { get; }

    /// <summary>The texture each uniform was last given, by index, for rebinding when the sources are unchanged.</summary>
    public TextureAsset?[] BoundTextures { get; }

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
        var uniforms = ReadUniforms(gl, program);
        var toWorld = Array.FindIndex(uniforms, u => u.Property == ShaderProperty.ObjectToWorld);
        var toObject = Array.FindIndex(uniforms, u => u.Property == ShaderProperty.WorldToObject);
        var toWorldLocation = toWorld >= 0 ? uniforms[toWorld].Location : -1;
        var toObjectLocation = toObject >= 0 ? uniforms[toObject].Location : -1;
        uniforms = Array.FindAll(uniforms,
            u => u.Property != ShaderProperty.ObjectToWorld && u.Property != ShaderProperty.WorldToObject);
        return new GpuProgram(program, uniforms, toWorldLocation, toObjectLocation);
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
            const string texelSuffix = "_TexelSize";
            var texelOf = bare.EndsWith(texelSuffix, StringComparison.Ordinal) && bare.Length > texelSuffix.Length
                ? ShaderProperty.ToId(bare[..^texelSuffix.Length])
                : -1;
            uniforms.Add(new GpuUniform(ShaderProperty.ToId(bare), location, type, size, textureUnit, texelOf));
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
