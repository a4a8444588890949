using System.Text;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using TextureAsset = Corvane.Engine.Graphics.Textures.Texture;

namespace Corvane.Engine.Graphics.Device;

/// <summary>One uniform of a linked program, as the driver reports it.</summary>
/// <param name="Property">The property id of its name, without any "[0]" of an array.</param>
/// <param name="Count">Elements of an array uniform; 1 for a single value.</param>
/// <param name="Unit">The texture unit that a sampler reads, or -1.</param>
/// <param name="TexelSizeOf">
/// For a uniform named "_Tex_TexelSize": the property id of "_Tex", whose size it gives when nothing sets it; else -1.
/// </param>
internal readonly record struct GpuUniform(int Property, int Location, UniformKind Kind, int Count, int Unit,
    int TexelSizeOf = -1);

/// <summary>The sheets a program's uniforms were last set from, and their versions then.</summary>
internal readonly record struct ProgramSources(
    PropertySheet? Block,
    int BlockVersion,
    PropertySheet? Material,
    int MaterialVersion,
    PropertySheet Globals,
    int GlobalsVersion,
    int InstanceOffset)
{
    /// <summary>
    /// The same sheets, by reference, at the same versions. The globals count too, since each engine has its own
    /// sheet and a program outlives an engine.
    /// </summary>
    public bool Matches(in ProgramSources other) =>
        ReferenceEquals(Block, other.Block) && BlockVersion == other.BlockVersion
        && ReferenceEquals(Material, other.Material) && MaterialVersion == other.MaterialVersion
        && ReferenceEquals(Globals, other.Globals) && GlobalsVersion == other.GlobalsVersion
        && InstanceOffset == other.InstanceOffset;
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

    private GpuProgram(ProgramHandle handle, GpuUniform[] uniforms, int objectToWorld, int worldToObject)
    {
        Handle = handle;
        Uniforms = uniforms;
        ObjectToWorldLocation = objectToWorld;
        WorldToObjectLocation = worldToObject;
        BoundTextures = new TextureAsset?[uniforms.Length];
        Samplers = [.. Enumerable.Range(0, uniforms.Length).Where(i => uniforms[i].Unit >= 0)];
    }

    public ProgramHandle Handle { get; }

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
    /// Compiles and links the two stages on the device. On failure it gives null and the driver's messages, each line
    /// of which names the line within the stage's own source.
    /// </summary>
    public static GpuProgram? Build(GraphicsDevice device, string vertexSource, string fragmentSource,
        out string errors)
    {
        var handle = device.CreateProgram(vertexSource, fragmentSource, attributes, out var active, out errors);
        if (handle.IsNone)
            return null;

        var uniforms = Array.ConvertAll(active, Describe);
        var toWorld = Array.FindIndex(uniforms, u => u.Property == ShaderProperty.ObjectToWorld);
        var toObject = Array.FindIndex(uniforms, u => u.Property == ShaderProperty.WorldToObject);
        var toWorldLocation = toWorld >= 0 ? uniforms[toWorld].Location : -1;
        var toObjectLocation = toObject >= 0 ? uniforms[toObject].Location : -1;
        uniforms = Array.FindAll(uniforms,
            u => u.Property != ShaderProperty.ObjectToWorld && u.Property != ShaderProperty.WorldToObject);
        return new GpuProgram(handle, uniforms, toWorldLocation, toObjectLocation);
    }

    /// <summary>Messages of the stages that failed, each line led by its stage's name.</summary>
    public static string JoinErrors(params (string Stage, string Errors)[] stages)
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

    /// <summary>A uniform by the property id of its name, without any "[0]" of an array.</summary>
    private static GpuUniform Describe(ActiveUniform uniform)
    {
        var name = uniform.Name;
        var bracket = name.IndexOf('[', StringComparison.Ordinal);
        var bare = bracket >= 0 ? name[..bracket] : name;
        const string texelSuffix = "_TexelSize";
        var texelOf = bare.EndsWith(texelSuffix, StringComparison.Ordinal) && bare.Length > texelSuffix.Length
            ? ShaderProperty.ToId(bare[..^texelSuffix.Length])
            : -1;
        return new GpuUniform(ShaderProperty.ToId(bare), uniform.Location, uniform.Kind, uniform.Count, uniform.Unit,
            texelOf);
    }
}
